/*
 * Checks how a FocusGate turns focus changes into a frozen game, muted sound and pause calls to
 * components. Setup puts the gate over a headless simulation with one listening component, and two
 * lists record the pause and mute calls in order. A test drives the gate by hand, compares the
 * lists, and disposes the runner it was given.
 */
using Quarrow.Desktop.Window;
using Quarrow.Engine;
using Quarrow.Engine.Headless;

namespace Quarrow.Desktop.Tests.Window;

public class FocusGateTests
{
    private sealed class PauseListener : Component
    {
        public readonly List<bool> Calls = new();

        protected override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    private static (HeadlessRunner Run, PauseListener Listener, List<bool> Mutes, FocusGate Gate) Setup(bool runInBackground = false, bool callHandlers = true)
    {
        var run = new HeadlessRunner();
        // Filled by the load callback, which has to run before Load returns, since the listener is
        // read right after it.
        PauseListener? listener = null;
        run.Load("T", sim => listener = sim.CreateObject("l").AddComponent<PauseListener>());
        var mutes = new List<bool>();
        return (run, listener!, mutes, new FocusGate(run.Simulation, mutes.Add, runInBackground, callHandlers));
    }

    [Fact]
    public void Losing_the_focus_pauses_freezes_and_mutes_once_and_coming_back_undoes_it_in_turn()
    {
        var (run, listener, mutes, gate) = Setup();
        using (run)
        {
            gate.FocusLost();
            // The repeat must add nothing: both lists stay at one entry.
            gate.FocusLost();
            Assert.True(gate.Frozen);
            Assert.Equal(new[] { true }, listener.Calls);
            Assert.Equal(new[] { true }, mutes);
            Assert.True(run.Audio.Paused);
            gate.FocusGained();
            gate.FocusGained();
            Assert.False(gate.Frozen);
            Assert.Equal(new[] { true, false }, listener.Calls);
            Assert.Equal(new[] { true, false }, mutes);
            Assert.False(run.Audio.Paused);
        }
    }

    [Fact]
    public void With_run_in_background_the_focus_changes_nothing()
    {
        var (run, listener, mutes, gate) = Setup(runInBackground: true);
        using (run)
        {
            // The gate keeps the game running here, so neither list may receive an entry.
            gate.FocusLost();
            Assert.False(gate.Frozen);
            Assert.Empty(listener.Calls);
            Assert.Empty(mutes);
        }
    }

    [Fact]
    public void A_replay_freezes_and_mutes_but_leaves_the_pauses_to_the_recording()
    {
        var (run, listener, mutes, gate) = Setup(callHandlers: false);
        using (run)
        {
            gate.FocusLost();
            Assert.True(gate.Frozen);
            Assert.Equal(new[] { true }, mutes);
            Assert.Empty(listener.Calls);
            // The way back is checked too: no call with false may reach the listener either.
            gate.FocusGained();
            Assert.Empty(listener.Calls);
        }
    }
}
