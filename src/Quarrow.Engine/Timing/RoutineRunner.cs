namespace Quarrow.Engine.Timing;

/// <summary>Drives timed sequences from the frame clock; never from threads or the wall clock.</summary>
internal sealed class RoutineRunner
{
    /// <summary>Frame durations summed in floating point drift by a few ulps; a wait of 0.5 s at 30 frames a second must end on frame 15, not 16.</summary>
    internal const double TimeTolerance = 1e-5;

    private readonly Simulation sim;
    private readonly List<Routine> running = new();
    private bool anyStopped;

    public RoutineRunner(Simulation sim) => this.sim = sim;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body) => Begin(new Routine(owner, body));

    /// <summary>
    /// Stops <paramref name="routine"/> and starts <paramref name="body"/> in the same routine object, exactly as a new
    /// routine would start: last in the running order. Falls back to a new routine object when there is no earlier
    /// one, it belongs to another component, another routine waits for it to end, or its own body is running.
    /// </summary>
    public Routine Restart(Routine? routine, Component owner, IEnumerator<Wait> body)
    {
        if (routine == null || routine.Owner != owner || routine.Waiter != null || routine.Advancing)
        {
            Stop(routine);
            return Start(owner, body);
        }
        Stop(routine);
        // Its old place goes to a stopped stand-in, dropped with the other stopped routines; a pass over the list that
        // is under way meets the stand-in, not this run, which waits for the next pass as a new routine does.
        var at = running.IndexOf(routine);
        if (at >= 0) running[at] = EndedSlot;
        routine.Begin(body);
        return Begin(routine);
    }

    private static readonly Routine EndedSlot = new(new NoOwner(), Enumerable.Empty<Wait>().GetEnumerator()) { IsRunning = false };

    private sealed class NoOwner : Component
    {
    }

    private Routine Begin(Routine routine)
    {
        var owner = routine.Owner;
        if (owner.GameObject == null || !owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            sim.Log.Error($"A timed sequence of {owner.GetType().Name} on '{owner.GameObject?.Path}' cannot start: the object is inactive.");
            routine.IsRunning = false;
            return routine;
        }
        running.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine? routine)
    {
        if (routine == null || !routine.IsRunning) return;
        routine.IsRunning = false;
        anyStopped = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner) Stop(r);
        }
    }

    public void StopAllOn(GameObject obj)
    {
        foreach (var r in running)
        {
            if (r.Owner.GameObject == obj) Stop(r);
        }
    }

    /// <summary>Resumes every routine whose wait (other than end of frame) is over.</summary>
    public void RunDue() => Run(endOfFrame: false);

    public void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            if (IsDue(r, endOfFrame)) Advance(r);
        }
        if (anyStopped)
        {
            running.RemoveAll(static r => !r.IsRunning);
            anyStopped = false;
        }
    }

    private bool IsDue(Routine r, bool endOfFrame)
    {
        if (endOfFrame) return r.Waiting == WaitKind.EndOfFrame;
        switch (r.Waiting)
        {
            case WaitKind.NextFrame: return sim.Time.FrameCount >= r.ResumeAt;
            case WaitKind.GameSeconds: return sim.Time.Time + TimeTolerance >= r.ResumeAt;
            case WaitKind.RealSeconds: return sim.Time.UnscaledTime + TimeTolerance >= r.ResumeAt;
            case WaitKind.Routine: return r.WaitingFor == null || !r.WaitingFor.IsRunning;
            case WaitKind.Until:
                try { return r.Condition == null || r.Condition(); }
                catch (Exception e) { sim.ReportFault(r.Owner, e, "a timed sequence's condition"); Stop(r); return false; }
            default: return false;
        }
    }

    private void Advance(Routine r)
    {
        bool more;
        r.Advancing = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            sim.ReportFault(r.Owner, e, "a timed sequence");
            more = false;
        }
        finally
        {
            r.Advancing = false;
        }
        if (!more || !r.IsRunning)
        {
            var ended = r.IsRunning;
            Stop(r);
            var waiter = r.Waiter;
            r.Waiter = null;
            if (ended && waiter != null && waiter.IsRunning && waiter.WaitingFor == r) Advance(waiter);
            return;
        }
        var w = r.Body.Current;
        r.Waiting = w.Kind;
        r.WaitingFor = null;
        r.Condition = null;
        switch (w.Kind)
        {
            case WaitKind.NextFrame:
                // A routine started before this frame's routine phase still waits for the next frame.
                r.ResumeAt = sim.Time.FrameCount + 1;
                break;
            case WaitKind.GameSeconds:
                r.ResumeAt = sim.Time.Time + w.Seconds;
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = sim.Time.UnscaledTime + w.Seconds;
                break;
            case WaitKind.Routine:
                if (w.Target is Routine other)
                {
                    r.WaitingFor = other;
                    if (other.IsRunning) other.Waiter = r;
                }
                else if (w.Target is IEnumerator<Wait> nested)
                {
                    // Linked before the nested routine's first run, so one that ends at once resumes this one at once.
                    var child = new Routine(r.Owner, nested) { Waiter = r };
                    r.WaitingFor = child;
                    running.Add(child);
                    Advance(child);
                }
                break;
            case WaitKind.Until:
                r.Condition = w.Target as Func<bool>;
                break;
        }
    }
}
