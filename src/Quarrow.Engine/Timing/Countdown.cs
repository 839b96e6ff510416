namespace Quarrow.Engine.Timing;

/// <summary>
/// A component whose frame is only a count of game time down to zero: every frame it is live, in its turn among the
/// frame handlers, the frame's game time is taken off <see cref="Seconds"/>, and <see cref="OnRunOut"/> is called in
/// every frame that leaves it at zero or below. The count is kept beside the simulation's other countdowns rather
/// than in the component, so that the thousands counting at once (the life of every shot and spark) cost the frame a
/// pass over one array instead of a visit to each component; the component is reached only when its time has run out.
/// </summary>
public abstract class Countdown : Component
{
    private float seconds;

    /// <summary>The place of this use's count among the simulation's countdowns; -1 while it is not counted.</summary>
    internal int ListIndex = -1;

    /// <summary>Seconds left; set at any time, counted down only while the component is live.</summary>
    protected float Seconds
    {
        get => Lane is { } lane && lane.Owns(this) ? lane.Remaining(ListIndex) : seconds;
        set
        {
            seconds = value;
            if (Lane is { } lane && lane.Owns(this)) lane.SetRemaining(ListIndex, value);
        }
    }

    /// <summary>The count as the component holds it while it is not counted.</summary>
    internal float HeldSeconds
    {
        get => seconds;
        set => seconds = value;
    }

    private CountdownLane? Lane => GameObject?.Simulation?.Lifecycle.Countdowns;

    /// <summary>The time has run out: called in that frame and in every later one in which the component is still live.</summary>
    protected internal abstract void OnRunOut();

    // Listed for the frame by this override, and counted there without a call; a countdown has no frame handler of its own.
    protected internal sealed override void OnFrame()
    {
    }
}
