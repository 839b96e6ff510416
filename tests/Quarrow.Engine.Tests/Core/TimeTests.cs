/*
 * Pins down how game time, real time and the frame counter drive physics steps, routines and
 * scheduled calls. The tests load a small scene into a headless runner, step it and compare what
 * its components recorded with numbers worked out by hand. Those numbers depend on the frame rate
 * given to the runner: at 10 frames per second a frame lasts 0.1 s. Routine bodies are assigned
 * between the load and the first step, as frame 1 already starts them.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

public class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public readonly List<float> StepDeltas = new();
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            StepDeltas.Add(Time.DeltaTime);
        }
    }

    /// <summary>
    /// The step count is scaled time divided by 0.02 s: 30 frames at 30 per second and scale 0.5
    /// make 0.5 s of game time, so 25 steps. The scale changes how many steps run, not their
    /// length, and leaves the frame count and unscaled time alone.
    /// </summary>
    [Theory]
    [InlineData(30, 1f, 30, 50)]
    [InlineData(60, 1f, 60, 50)]
    [InlineData(30, 0.5f, 30, 25)]
    [InlineData(30, 0f, 30, 0)]
    [InlineData(30, 2f, 30, 100)]
    public void Physics_steps_follow_game_time_in_fixed_steps(int fps, float scale, int frames, int expectedSteps)
    {
        using var run = new HeadlessRunner(framesPerSecond: fps);
        StepCounter? counter = null;
        run.Load("T", sim => counter = sim.CreateObject("c").AddComponent<StepCounter>());
        run.Simulation.Time.TimeScale = scale;
        run.Step(frames);
        Assert.Equal(expectedSteps, counter!.Steps);
        Assert.All(counter.StepDeltas, d => Assert.Equal(0.02f, d));
        var t = run.Simulation.Time;
        Assert.Equal(frames, t.FrameCount);
        Assert.Equal(frames / (double)fps, t.UnscaledTime, 4);
        Assert.Equal(frames / (double)fps * scale, t.Time, 4);
    }

    [Fact]
    public void A_long_stall_is_not_caught_up()
    {
        using var run = new HeadlessRunner();
        StepCounter? counter = null;
        run.Load("T", sim => counter = sim.CreateObject("c").AddComponent<StepCounter>());
        run.Simulation.Time.MaxStepsPerFrame = 5;
        // Three seconds would need 150 steps, but the cap lets 5 run. The rest is dropped and not
        // carried over, since the next 0.02 s adds just one step.
        run.Simulation.Step(3f);
        Assert.Equal(5, counter!.Steps);
        run.Simulation.Step(0.02f);
        Assert.Equal(6, counter.Steps);
    }

    [Fact]
    public void Routines_wait_in_game_time_real_time_frames_and_nested_sequences()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        RoutineHost? host = null;
        static IEnumerator<Wait> Body(RoutineHost h)
        {
            h.Events.Add($"start@{h.Time.FrameCount}");
            yield return Wait.NextFrame;
            h.Events.Add($"next@{h.Time.FrameCount}");
            yield return Wait.ForSeconds(0.5f);
            h.Events.Add($"game@{h.Time.FrameCount}");
            yield return Wait.ForRealSeconds(0.3f);
            h.Events.Add($"real@{h.Time.FrameCount}");
            yield return Wait.For(Inner(h));
            h.Events.Add($"after-inner@{h.Time.FrameCount}");
            yield return Wait.EndOfFrame;
            h.Events.Add($"eof@{h.Time.FrameCount}");
        }
        static IEnumerator<Wait> Inner(RoutineHost h)
        {
            h.Events.Add($"inner@{h.Time.FrameCount}");
            yield return Wait.ForSeconds(0.2f);
            h.Events.Add($"inner-done@{h.Time.FrameCount}");
        }
        run.Load("T", sim => host = sim.CreateObject("h").AddComponent<RoutineHost>());
        host!.Body = Body;
        run.Step(1);   // frame 1: starts
        run.Step(1);   // frame 2: next
        run.Simulation.Time.TimeScale = 0f;
        run.Step(5);   // game time stands still
        run.Simulation.Time.TimeScale = 1f;
        // Frames 8 to 12 supply the 0.5 s of game time and three more the 0.3 s of real time. The
        // inner sequence starts in that same frame, 15, and takes two more; the outer one then
        // resumes and passes its end-of-frame wait, still within frame 17.
        run.Step(20);
        Assert.Equal(new[]
        {
            "start@1", "next@2",
            "game@12",     // 0.5 s of game time after frame 2, with five frozen frames between
            "real@15",
            "inner@15", "inner-done@17",
            "after-inner@17",
            "eof@17",
        }, host.Events);
        Assert.False(host.Running!.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated_or_destroyed()
    {
        static IEnumerator<Wait> Forever(RoutineHost h)
        {
            while (true)
            {
                h.Events.Add("tick");
                yield return Wait.NextFrame;
            }
        }
        using var run = new HeadlessRunner();
        RoutineHost? a = null, b = null;
        run.Load("T", sim =>
        {
            a = sim.CreateObject("a").AddComponent<RoutineHost>();
            b = sim.CreateObject("b").AddComponent<RoutineHost>();
        });
        a!.Body = Forever;
        b!.Body = Forever;
        run.Step(3);
        a.GameObject.SetActive(false);
        run.Simulation.Destroy(b.GameObject);
        run.Step(3);
        Assert.False(a.Running!.IsRunning);
        Assert.False(b.Running!.IsRunning);
        Assert.Equal(3, a.Events.Count);
        Assert.Equal(4, b.Events.Count); // b still ran in the frame it was destroyed in
        // Stopped routines must also leave the simulation's count, not just report that they have
        // ended.
        Assert.Equal(0, run.Simulation.RunningRoutines);
    }

    [Fact]
    public void Scheduled_calls_run_once_or_repeat_in_game_time_until_cancelled_or_destroyed()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        RoutineHost? once = null, repeat = null;
        run.Load("T", sim =>
        {
            once = sim.CreateObject("once").AddComponent<RoutineHost>();
            repeat = sim.CreateObject("repeat").AddComponent<RoutineHost>();
        });
        once!.Schedule(nameof(RoutineHost.Ping), 0.3f);
        // First delay 0.1 s, then every 0.2 s: at 0.1 s a frame the calls fall in frames 1, 3, 5
        // and 7, the last one after the object was switched off.
        repeat!.ScheduleRepeating(nameof(RoutineHost.Ping), 0.1f, 0.2f);
        Assert.True(repeat.IsScheduled(nameof(RoutineHost.Ping)));
        run.Step(6);
        Assert.Equal(new[] { "ping@3" }, once.Events);
        Assert.Equal(new[] { "ping@1", "ping@3", "ping@5" }, repeat.Events);
        repeat.GameObject.SetActive(false); // scheduled calls go on while inactive
        run.Step(2);
        Assert.Equal(4, repeat.Events.Count);
        repeat.CancelScheduled();
        // Without the cancel, frames 9 and 11 would bring two more calls.
        run.Step(4);
        Assert.Equal(4, repeat.Events.Count);
        Assert.False(repeat.IsScheduled(nameof(RoutineHost.Ping)));

        // With no delay the call is due in the very next frame, the one that carries out the
        // destruction; with the earlier ping@3 that makes 2 events.
        once.ScheduleRepeating(nameof(RoutineHost.Ping), 0f, 0.1f);
        run.Simulation.Destroy(once.GameObject);
        run.Step(3);
        Assert.Equal(2, once.Events.Count); // the call due in the destroying frame ran, none after
    }

    [Fact]
    public void Scheduling_an_operation_that_does_not_exist_is_logged()
    {
        using var run = new HeadlessRunner();
        RoutineHost? h = null;
        run.Load("T", sim => h = sim.CreateObject("h").AddComponent<RoutineHost>());
        run.Log.Expect("no operation 'Nope'");
        // The operation is found by its name at run time, so a wrong name shows up as one logged
        // error and not as an exception for the caller.
        h!.Schedule("Nope", 0.1f);
        run.Step(5);
        Assert.Single(run.Log.Errors);
    }
}
