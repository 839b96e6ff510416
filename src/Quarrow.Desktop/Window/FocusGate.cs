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

    private readonly bool callHandlers;

    /// <param name="callHandlers">False while a recording is replayed: its own pauses are the ones that happen.</param>
    public FocusGate(Simulation sim, Action<bool> mute, bool runInBackground, bool callHandlers = true)
    {
        this.sim = sim;
        this.mute = mute;
        RunInBackground = runInBackground;
        this.callHandlers = callHandlers;
    }

    public bool RunInBackground { get; set; }

    /// <summary>True while the simulation must not be stepped.</summary>
    public bool Frozen { get; private set; }

    public void FocusLost()
    {
        if (Frozen || RunInBackground) return;
        Frozen = true;
        mute(true);
        if (callHandlers) sim.ApplicationPause(true);
    }

    public void FocusGained()
    {
        if (!Frozen) return;
        Frozen = false;
        if (callHandlers) sim.ApplicationPause(false);
        mute(false);
    }
}
