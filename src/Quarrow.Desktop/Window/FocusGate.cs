using Quarrow.Engine;

namespace Quarrow.Desktop.Window;

/// <summary>
/// Losing the focus is the game's application pause: the pause handlers run, no frames are stepped and the sound is
/// muted until the focus returns and the resume handlers run. With "run in background" the game ignores the focus.
/// </summary>
internal sealed class FocusGate
{
    private readonly Simulation sim;
    private readonly Action<bool> mute;

    public FocusGate(Simulation sim, Action<bool> mute, bool runInBackground)
    {
        this.sim = sim;
        this.mute = mute;
        RunInBackground = runInBackground;
    }

    public bool RunInBackground { get; set; }

    /// <summary>True while the simulation must not be stepped.</summary>
    public bool Frozen { get; private set; }

    public void FocusLost()
    {
        if (Frozen || RunInBackground) return;
        Frozen = true;
        mute(true);
        sim.ApplicationPause(true);
    }

    public void FocusGained()
    {
        if (!Frozen) return;
        Frozen = false;
        sim.ApplicationPause(false);
        mute(false);
    }
}
