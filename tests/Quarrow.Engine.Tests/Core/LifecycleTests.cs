/*
 * Pins down which handlers a component receives, in which order and how often, as objects are
 * created, activated, disabled, paused, pooled or fail. Tests load a scene into a HeadlessRunner,
 * step frames and compare either journal lines from Recorder or the counters of small components.
 * PhaseThrower and FaultyModule fail on demand to show that one failure does not end a frame, and
 * Stepper gives up its physics steps. Errors that a test provokes must be announced through
 * Log.Expect, because disposing a runner with an unexpected one throws.
 */
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_steps_then_frame_then_late_and_starts_before_any_of_them()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        run.Load("T", sim => sim.CreateObject("a").AddComponent<Recorder>().Journal = journal);
        // OnCreated ran while the component was added, before Journal was set; record from here on.
        run.Step(2);
        // 1/30 s frames alternate one and two 0.02 s steps: the first frame has one, the second two.
        Assert.Equal(new[] { "first", "step", "frame", "late", "step", "step", "frame", "late" }, journal.For(""));
    }

    [Fact]
    public void Created_runs_at_creation_or_on_first_activation_and_first_frame_once()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        GameObject? inactive = null;
        run.Load("T", sim =>
        {
            var template = new GameObject("t");
            // A copy takes over the inactive state of its template, so Spawn returns an object
            // whose handlers have not run at all.
            template.SetActive(false);
            template.AddComponent<Recorder>().Label = "late";
            inactive = sim.Spawn(template);
            // Plain data classes are copied into a clone, so the shared journal is handed to the clone itself.
            inactive.GetComponent<Recorder>()!.Journal = journal;
        });
        run.Step(3);
        Assert.Empty(journal.Lines);
        // Activation runs "created" and "enabled" at once, inside the call. "first" has to wait
        // for the next frame.
        inactive!.SetActive(true);
        Assert.Equal(new[] { "created", "enabled" }, journal.For("late"));
        run.Step(1);
        // Going off and on again repeats the enabling but must not repeat "created" or "first",
        // which belong to the whole life of the component.
        inactive.SetActive(false);
        inactive.SetActive(true);
        run.Step(1);
        var lines = journal.For("late");
        Assert.Equal(1, lines.Count(l => l == "created"));
        Assert.Equal(1, lines.Count(l => l == "first"));
        Assert.Equal(1, lines.Count(l => l == "disabled"));
        Assert.True(lines.IndexOf("first") < lines.IndexOf("step"));
    }

    [Fact]
    public void Only_overridden_handlers_are_called_and_disabled_components_get_none()
    {
        // The table is worked out from the type alone: it holds a flag for an overridden handler,
        // so a component that overrides nothing yields None.
        Assert.Equal(ComponentHandlers.Frame, HandlerTable.For(typeof(FrameOnly)));
        Assert.Equal(ComponentHandlers.None, HandlerTable.For(typeof(Plain)));

        using var run = new HeadlessRunner();
        FrameOnly? on = null, off = null;
        run.Load("T", sim =>
        {
            on = sim.CreateObject("on").AddComponent<FrameOnly>();
            off = sim.CreateObject("off").AddComponent<FrameOnly>();
            // Switched off before the first frame, so its count has to stay at zero for all five
            // frames.
            off.Enabled = false;
        });
        run.Step(5);
        Assert.Equal(5, on!.Frames);
        Assert.Equal(0, off!.Frames);
        off.Enabled = true;
        // Only the two frames after enabling count. The five it missed are not made up.
        run.Step(2);
        Assert.Equal(2, off.Frames);
    }

    [Fact]
    public void Deactivating_a_parent_stops_handlers_of_children_and_activation_follows_the_hierarchy()
    {
        using var run = new HeadlessRunner();
        GameObject? parent = null, child = null;
        FrameOnly? counter = null;
        run.Load("T", sim =>
        {
            parent = sim.CreateObject("p");
            child = sim.CreateObject("c", parent.Transform);
            counter = child.AddComponent<FrameOnly>();
        });
        run.Step(2);
        parent!.SetActive(false);
        // ActiveSelf is the object's own switch and is not touched by the parent.
        // ActiveInHierarchy also takes the parents into account, and it decides whether handlers
        // run.
        Assert.True(child!.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        run.Step(3);
        Assert.Equal(2, counter!.Frames);
        parent.SetActive(true);
        // The child needs no call of its own: switching the parent on brings it back, and its
        // count goes from 2 to 3.
        run.Step(1);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_live_components()
    {
        var journal = new Journal();
        using var run = new HeadlessRunner();
        run.Load("T", sim =>
        {
            var a = sim.CreateObject("a").AddComponent<Recorder>();
            a.Journal = journal;
            a.Label = "a";
            var off = sim.CreateObject("b");
            var b = off.AddComponent<Recorder>();
            b.Journal = journal;
            b.Label = "b";
            // Deactivation itself writes "disabled". That must remain the only line for b, as
            // pause, resume and quit go to active objects.
            off.SetActive(false);
        });
        run.Simulation.ApplicationPause(true);
        run.Simulation.ApplicationPause(false);
        run.Simulation.ApplicationQuit();
        // No frame has been stepped, so no "first" or "frame" line stands among the three.
        Assert.Equal(new[] { "pause", "resume", "quit" }, journal.For("a"));
        Assert.Equal(new[] { "disabled" }, journal.For("b"));
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_path_and_the_frame_goes_on()
    {
        using var run = new HeadlessRunner();
        Thrower? bad = null;
        FrameOnly? good = null;
        run.Load("T", sim =>
        {
            var root = sim.CreateObject("Enemies");
            bad = sim.CreateObject("Robot", root.Transform).AddComponent<Thrower>();
            good = sim.CreateObject("Player").AddComponent<FrameOnly>();
        });
        run.Log.Expect("boom");
        run.Step(3);
        // The thrower is not switched off after its first failure: it is called in all three
        // frames and logs one error for each.
        Assert.Equal(3, bad!.Frames);
        Assert.Equal(3, good!.Frames);
        var errors = run.Log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        // The path runs from the root object down, which tells apart objects of the same name
        // under different parents.
        Assert.Contains("Thrower on 'Enemies/Robot'", errors[0]);
    }

    private sealed class PhaseThrower : Component
    {
        public string Phase = "";
        public readonly List<string> Calls = new();

        private void Run(string phase)
        {
            // Noted before the throw, so that a call that fails is counted like any other.
            Calls.Add(phase);
            if (phase == Phase) throw new InvalidOperationException("boom in " + phase);
        }

        protected internal override void OnPhysicsStep() => Run("step");
        protected internal override void OnFrame() => Run("frame");
        protected internal override void OnLateFrame() => Run("late");
    }

    [Theory]
    [InlineData("step", "every physics step")]
    [InlineData("frame", "every frame")]
    [InlineData("late", "late in the frame")]
    public void A_handler_that_throws_in_any_phase_is_reported_and_the_others_of_that_phase_still_run(string phase, string moment)
    {
        using var run = new HeadlessRunner();
        var all = new List<PhaseThrower>();
        run.Load("T", sim =>
        {
            for (var i = 0; i < 3; i++)
            {
                var p = sim.CreateObject("p" + i).AddComponent<PhaseThrower>();
                // Only the middle one of three throws, so the test sees both a component that runs
                // before the failure and one that runs after it.
                if (i == 1) p.Phase = phase;
                all.Add(p);
            }
        });
        run.Log.Expect("boom");
        run.Step(2);
        // Every component, the thrower too, keeps getting the phase every time it comes (two frames make three steps).
        var times = phase == "step" ? 3 : 2;
        foreach (var p in all) Assert.Equal(times, p.Calls.Count(c => c == phase));
        var errors = run.Log.Errors.ToList();
        Assert.Equal(times, errors.Count);
        // The message has to name the component type, the object, the moment and the exception, so
        // that a log line alone is enough to find the handler.
        Assert.All(errors, e => Assert.Contains($"PhaseThrower on 'p1' failed {moment}: InvalidOperationException: boom in {phase}", e));
    }

    /// <summary>Writes each of its steps and frames into a shared journal; stops its steps after its first when told to.</summary>
    private sealed class Stepper : Component
    {
        public string Label = "";
        public bool StopAfterFirst;
        public List<string>? Journal;
        public int Steps;
        public int Frames;

        protected internal override void OnPhysicsStep()
        {
            Steps++;
            Journal?.Add(Label);
            // Called from inside the step it ends: the current step still completes and is
            // journalled, and the stop applies from the next one.
            if (StopAfterFirst) StopPhysicsSteps();
        }

        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void A_component_that_stops_its_steps_gets_none_until_it_goes_live_again_and_the_others_keep_their_order()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        Stepper a = null!, stopper = null!, b = null!;
        run.Load("T", sim =>
        {
            a = sim.CreateObject("a").AddComponent<Stepper>();
            stopper = sim.CreateObject("s").AddComponent<Stepper>();
            b = sim.CreateObject("b").AddComponent<Stepper>();
        });
        // Labels and journal can be set after loading because no physics step runs before the
        // first call to Step.
        a.Label = "a";
        b.Label = "b";
        stopper.Label = "s";
        stopper.StopAfterFirst = true;
        foreach (var c in new[] { a, stopper, b }) c.Journal = journal;

        run.Step(3);
        // Its first step runs in its turn; no step after it does, while its frames and the others' steps go on.
        Assert.Equal(new[] { "a", "s", "b" }, journal.Take(3));
        Assert.Equal(1, stopper.Steps);
        Assert.Equal(a.Steps, b.Steps);
        Assert.True(a.Steps > 1);
        Assert.Equal(a.Frames, stopper.Frames);
        // The first round has three entries, a, s and b. Each later round has only a and b, which
        // makes a.Steps - 1 pairs after the first three lines.
        Assert.Equal(Enumerable.Repeat(new[] { "a", "b" }, a.Steps - 1).SelectMany(x => x), journal.Skip(3));

        // Going live again (disabled, then enabled) gives it its steps back, at the end of the list as anything going live.
        stopper.Enabled = false;
        // One frame passes while the component is disabled, and only then is it enabled and the
        // count taken.
        run.Step(1);
        stopper.Enabled = true;
        journal.Clear();
        var before = stopper.Steps;
        run.Step(2);
        // StopAfterFirst is still set, so the steps it gets back end again after one.
        Assert.Equal(before + 1, stopper.Steps);
        // It used to stand between a and b. Having gone live again, it now comes after both.
        Assert.Equal(new[] { "a", "b", "s" }, journal.Take(3));
        Assert.DoesNotContain("s", journal.Skip(3));
    }

    [Fact]
    public void A_pooled_copy_whose_last_use_stopped_its_steps_gets_them_again_in_its_next_use()
    {
        var template = new GameObject("shot");
        template.AddComponent<Stepper>().StopAfterFirst = true;
        using var run = new HeadlessRunner();
        // The predicate picks which templates are pooled. Copies of this one are kept when
        // destroyed and handed out again by a later Spawn.
        run.Load("T", s => s.Pool.Include(t => t == template));
        var sim = run.Simulation;
        var first = sim.Spawn(template);
        run.Step(3);
        Assert.Equal(1, first.GetComponent<Stepper>()!.Steps);
        sim.Destroy(first);
        run.Step(3);
        var again = sim.Spawn(template);
        // The same instance must come back, otherwise the test would only be looking at a fresh
        // copy that had never stopped its steps.
        Assert.Same(first, again);
        run.Step(3);
        // A count carried over from the first use would stand at 2 after the new step.
        Assert.Equal(1, again.GetComponent<Stepper>()!.Steps);
        Assert.True(again.GetComponent<Stepper>()!.Frames >= 3);
    }

    [Fact]
    public void An_unexpected_logged_error_fails_the_run()
    {
        // Declared without using, because Dispose is the call that has to throw and it must do so
        // inside the assertion.
        var run = new HeadlessRunner();
        run.Load("T", sim => sim.CreateObject("x").AddComponent<Thrower>());
        run.Step(1);
        Assert.Throws<UnexpectedLogErrorException>(run.Dispose);
    }

    private sealed class FaultyModule : ISimulationModule
    {
        /// <summary>
        /// Names the one hook that throws. The others return normally, so each test case isolates a
        /// single point of the frame.
        /// </summary>
        public string Failing = "";
        void ISimulationModule.BeginFrame() => Fail("begin");
        void ISimulationModule.PhysicsStep(float seconds) => Fail("step");
        void ISimulationModule.AfterFrameHandlers() => Fail("after");
        void ISimulationModule.Draw() => Fail("draw");
        void ISimulationModule.EndFrame() => Fail("end");

        private void Fail(string hook)
        {
            if (hook == Failing) throw new InvalidOperationException("module " + hook);
        }
    }

    [Theory]
    [InlineData("begin")]
    [InlineData("step")]
    [InlineData("after")]
    [InlineData("draw")]
    [InlineData("end")]
    public void A_module_failing_at_any_hook_is_logged_and_the_frame_goes_on(string hook)
    {
        using var run = new HeadlessRunner();
        FrameOnly? counter = null;
        // Added before the scene loads, so the module takes part from the first frame on.
        run.Simulation.AddModule(new FaultyModule { Failing = hook });
        run.Load("T", sim => counter = sim.CreateObject("c").AddComponent<FrameOnly>());
        run.Log.Expect("module " + hook);
        run.Step(3);
        // Three frames counted by the component and by the clock show that the failure cut short
        // neither the frame handlers nor the advance of time.
        Assert.Equal(3, counter!.Frames);
        Assert.Equal(3, run.Simulation.Time.FrameCount);
        Assert.Contains(run.Log.Errors, e => e.Contains("FaultyModule", StringComparison.Ordinal));
    }
}
