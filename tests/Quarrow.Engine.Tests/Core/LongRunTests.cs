/*
 * Runs ten minutes of simulated play at fixed frame rates to catch small timing errors that only
 * show once they add up. Counter counts its physics steps and notes the frame of each scheduled
 * call, while a RoutineHost does the same for a chain of one-second waits. The expected values are
 * exact, so a single step or frame of drift fails a test.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

/// <summary>Ten minutes of play: rounding in the clock must not add or lose a step, a wait or a scheduled call.</summary>
public class LongRunTests
{
    private sealed class Counter : Component
    {
        public int Steps;
        public int Calls;
        public readonly List<int> CallFrames = new();
        protected internal override void OnPhysicsStep() => Steps++;
        public void Tick()
        {
            Calls++;
            CallFrames.Add(Time.FrameCount);
        }
    }

    [Theory]
    [InlineData(30, 50)]
    [InlineData(60, 50)]
    [InlineData(25, 50)]
    [InlineData(50, 50)]
    public void Every_second_of_ten_minutes_has_exactly_fifty_steps(int fps, int stepsPerSecond)
    {
        using var run = new HeadlessRunner(framesPerSecond: fps);
        Counter? counter = null;
        run.Load("T", sim => counter = sim.CreateObject("c").AddComponent<Counter>());
        // Collects each second that is off together with its count, so that a failure shows where
        // the drift lies.
        var uneven = new List<(int Second, int Steps)>();
        for (var second = 1; second <= 600; second++)
        {
            var before = counter!.Steps;
            // As many frames as the rate make one second. At 25 frames each brings two steps of
            // 0.02 s, while at 60 some bring none.
            run.Step(fps);
            if (counter.Steps - before != stepsPerSecond) uneven.Add((second, counter.Steps - before));
        }
        Assert.Empty(uneven);
        Assert.Equal(600.0, run.Simulation.Time.Time, 3);
    }

    [Fact]
    public void A_call_repeating_every_second_and_a_one_second_wait_land_on_the_same_frames_for_ten_minutes()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        Counter? counter = null;
        RoutineHost? host = null;
        static IEnumerator<Wait> EverySecond(RoutineHost h)
        {
            while (true)
            {
                // Each wait starts where the last one ended, so being one frame late once would
                // shift all later entries.
                yield return Wait.ForSeconds(1f);
                h.Events.Add(h.Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        run.Load("T", sim =>
        {
            counter = sim.CreateObject("c").AddComponent<Counter>();
            counter.ScheduleRepeating(nameof(Counter.Tick), 1f, 1f);
            host = sim.CreateObject("h").AddComponent<RoutineHost>();
            host.Body = EverySecond;
        });
        run.Step(30 * 600);
        // One call a second at 30 frames a second falls on frames 30, 60, 90 and so on up to
        // 18000.
        Assert.Equal(Enumerable.Range(1, 600).Select(s => 30 * s), counter!.CallFrames);
        // The routine starts before the first step, at time 0, as the call was scheduled.
        Assert.Equal(Enumerable.Range(1, 600).Select(s => (30 * s).ToString(System.Globalization.CultureInfo.InvariantCulture)), host!.Events);
    }
}
