namespace Quarrow.Engine.Animation;

/// <summary>
/// Advances every live animator once a frame, after the frame handlers. There, parameters and plays set by this frame's
/// handlers take effect in the same frame, the animated values are in place before late handlers and drawing, and clip
/// events call game operations at one known point of the frame. One list walked by the module also spares each animator
/// a frame handler of its own.
/// </summary>
public sealed class AnimationModule : ISimulationModule
{
    private readonly Simulation sim;
    private readonly List<Animator> animators = new();

    private AnimationModule(Simulation sim) => this.sim = sim;

    /// <summary>The animation module of <paramref name="sim"/>, added on first use.</summary>
    public static AnimationModule Of(Simulation sim)
    {
        var m = sim.Module<AnimationModule>();
        if (m == null)
        {
            // The interface hands out this frame's presses before animators advance, so a state a button plays shows
            // in the same frame whichever system a scene happened to need first.
            Interface.InterfaceSystem.Of(sim);
            m = new AnimationModule(sim);
            sim.AddModule(m);
        }
        return m;
    }

    /// <summary>Animators listed for advancing (live ones, and any that went dead since the last frame).</summary>
    public int Count => animators.Count;

    internal void Add(Animator a)
    {
        if (a.Listed) return;
        a.Listed = true;
        animators.Add(a);
    }

    void ISimulationModule.AfterFrameHandlers()
    {
        var time = sim.Time;
        var count = animators.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var a = animators[read];
            if (!a.IsActiveAndEnabled)
            {
                a.Listed = false;
                continue;
            }
            animators[write++] = a;
            var dt = a.UpdateMode == AnimatorUpdateMode.RealTime ? time.UnscaledDeltaTime : time.FrameDeltaTime;
            try
            {
                a.Advance(dt);
            }
            catch (Exception e)
            {
                sim.ReportFault(a, e, "while animating");
            }
        }
        // Animators that went live during the pass were appended after the snapshot; they start next frame.
        for (var read = count; read < animators.Count; read++) animators[write++] = animators[read];
        animators.RemoveRange(write, animators.Count - write);
    }
}
