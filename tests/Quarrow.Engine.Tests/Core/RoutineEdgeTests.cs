/*
 * Checks what happens to routines that are stopped, restarted or cut off while they run or while
 * another routine waits for them. The bodies are iterators that write to an event list or a
 * journal, and the simulation resumes them as the runner steps. The asserts compare those lines,
 * often with the frame number in them, and the simulation's count of running routines. A routine
 * belongs to the component that started it, and deactivating that component's object stops it.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

public class RoutineEdgeTests
{
    /// <summary>
    /// The first yield lets StartRoutine return and Running be set, so the stop has a routine to
    /// act on. The stop does not cut the body short: it runs on to the next yield and is not
    /// resumed from there.
    /// </summary>
    private static IEnumerator<Wait> StopsItself(RoutineHost h)
    {
        h.Events.Add("a");
        yield return Wait.NextFrame;
        h.Events.Add("b");
        h.StopRoutine(h.Running);
        yield return Wait.NextFrame;
        h.Events.Add("after stop");
    }

    /// <summary>
    /// The nested body stops all routines of the host, which include the outer one waiting for it.
    /// The outer must not take the end of the inner as its cue to go on.
    /// </summary>
    private static IEnumerator<Wait> StopsAllFromNested(RoutineHost h)
    {
        h.Events.Add("outer");
        yield return Wait.For(Inner(h));
        h.Events.Add("outer resumed");

        static IEnumerator<Wait> Inner(RoutineHost h)
        {
            h.Events.Add("inner");
            yield return Wait.NextFrame;
            h.StopAllRoutines();
            yield return Wait.NextFrame;
            h.Events.Add("inner after stop");
        }
    }

    /// <summary>
    /// The inner loop has no end, so "outer resumed" could appear only if stopping the inner let
    /// the outer go on.
    /// </summary>
    private static IEnumerator<Wait> WaitsOnLongNested(RoutineHost h)
    {
        h.Events.Add("outer");
        yield return Wait.For(Inner(h));
        h.Events.Add("outer resumed");

        static IEnumerator<Wait> Inner(RoutineHost h)
        {
            for (var i = 0; ; i++)
            {
                h.Events.Add("inner");
                yield return Wait.NextFrame;
            }
        }
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        { nameof(StopsItself), new[] { "a", "b" } },
        { nameof(StopsAllFromNested), new[] { "outer", "inner" } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_routine_stopped_from_inside_never_resumes(string body, string[] expected)
    {
        using var run = new HeadlessRunner();
        RoutineHost? host = null;
        // Any name other than StopsItself picks the second body, so a new entry in Cases needs a
        // branch here as well.
        Func<RoutineHost, IEnumerator<Wait>> chosen = body == nameof(StopsItself) ? StopsItself : StopsAllFromNested;
        run.Load("T", sim =>
        {
            host = sim.CreateObject("h").AddComponent<RoutineHost>();
            host.Body = chosen;
        });
        run.Step(6);
        Assert.Equal(expected, host!.Events);
        Assert.Equal(0, run.Simulation.RunningRoutines);
    }

    [Fact]
    public void Deactivating_the_owner_of_a_nested_routine_stops_both_and_reactivation_resumes_neither()
    {
        using var run = new HeadlessRunner();
        RoutineHost? host = null;
        run.Load("T", sim =>
        {
            host = sim.CreateObject("h").AddComponent<RoutineHost>();
            host.Body = WaitsOnLongNested;
        });
        run.Step(3);
        var seen = host!.Events.Count;
        // The outer routine and the nested one each count.
        Assert.Equal(2, run.Simulation.RunningRoutines);
        host.GameObject.SetActive(false);
        run.Step(2);
        host.GameObject.SetActive(true);
        run.Step(3);
        Assert.Equal(seen, host.Events.Count);
        Assert.DoesNotContain("outer resumed", host.Events);
        Assert.Equal(0, run.Simulation.RunningRoutines);
    }

    [Fact]
    public void A_routine_waiting_on_another_objects_routine_goes_on_when_that_object_is_deactivated()
    {
        using var run = new HeadlessRunner();
        RoutineHost? worker = null, watcher = null;
        static IEnumerator<Wait> Forever(RoutineHost h)
        {
            while (true) yield return Wait.NextFrame;
        }
        run.Load("T", sim =>
        {
            worker = sim.CreateObject("worker").AddComponent<RoutineHost>();
            worker.Body = Forever;
            watcher = sim.CreateObject("watcher").AddComponent<RoutineHost>();
        });
        // The worker starts its routine in its first frame, so Running is still null before this
        // step.
        run.Step(1);
        IEnumerator<Wait> Watch(RoutineHost h)
        {
            yield return Wait.For(worker!.Running!);
            h.Events.Add($"done@{h.Time.FrameCount}");
        }
        // The watcher owns this routine, so switching the worker off stops only the routine it
        // waits for.
        watcher!.StartRoutine(Watch(watcher));
        run.Step(2);
        Assert.Empty(watcher.Events);
        worker!.GameObject.SetActive(false);
        run.Step(1);
        // One step, then two, then one more make frame 4: the wait ends in the first frame after
        // the worker is switched off.
        Assert.Equal(new[] { "done@4" }, watcher.Events);
    }
    /// <summary>
    /// Writes a line at once when started and one for each later frame, so the journal shows both
    /// when a body ran and in which order.
    /// </summary>
    private static IEnumerator<Wait> Ticks(Component c, List<string> journal, string name)
    {
        while (true)
        {
            journal.Add($"{name}@{c.Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void A_restarted_routine_runs_only_its_new_body_in_the_same_object_and_last_in_order()
    {
        using var run = new HeadlessRunner();
        RoutineHost? h = null, o = null;
        run.Load("T", sim =>
        {
            h = sim.CreateObject("h").AddComponent<RoutineHost>();
            o = sim.CreateObject("o").AddComponent<RoutineHost>();
        });
        var journal = new List<string>();
        var first = h!.StartRoutine(Ticks(h, journal, "old"));
        run.Step(1);
        o!.StartRoutine(Ticks(o, journal, "before"));
        // Nothing waits for the old routine, so its object can be used again for the new body.
        var again = h.RestartRoutine(first, Ticks(h, journal, "new"));
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        run.Step(2);
        // As a routine started now would: at once, then after the one started before it; the old body is gone.
        Assert.Equal(new[] { "old@0", "old@1", "before@1", "new@1", "before@2", "new@2", "before@3", "new@3" }, journal);
        Assert.Equal(2, run.Simulation.RunningRoutines);
    }

    [Fact]
    public void A_routine_another_waits_for_is_restarted_in_a_new_object_and_the_waiter_goes_on()
    {
        using var run = new HeadlessRunner();
        RoutineHost? h = null;
        run.Load("T", sim => h = sim.CreateObject("h").AddComponent<RoutineHost>());
        var journal = new List<string>();
        var first = h!.StartRoutine(Ticks(h, journal, "old"));
        IEnumerator<Wait> Watch()
        {
            yield return Wait.For(first);
            journal.Add($"watched@{h.Time.FrameCount}");
        }
        h.StartRoutine(Watch());
        run.Step(1);
        // The watcher still holds the first object and waits for it to end. Using that object
        // again would keep it running and the wait would go on, so the restart must return another
        // one.
        var again = h.RestartRoutine(first, Ticks(h, journal, "new"));
        Assert.NotSame(first, again);
        Assert.False(first.IsRunning);
        run.Step(1);
        // In frame 2 the watcher comes before the new body, because it was started before the
        // restart.
        Assert.Equal(new[] { "old@0", "old@1", "new@1", "watched@2", "new@2" }, journal);
    }
}
