namespace Quarrow.Engine.Timing;

/// <summary>Drives timed sequences from the frame clock; never from threads or the wall clock.</summary>
internal sealed class RoutineRunner
{
    private readonly Simulation sim;
    private readonly List<Routine> running = new();
    private bool anyStopped;

    public RoutineRunner(Simulation sim) => this.sim = sim;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        var routine = new Routine(owner, body);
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
            case WaitKind.NextFrame: return true;
            case WaitKind.GameSeconds: return sim.Time.Time >= r.ResumeAt;
            case WaitKind.RealSeconds: return sim.Time.UnscaledTime >= r.ResumeAt;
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
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            sim.ReportFault(r.Owner, e, "a timed sequence");
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            Stop(r);
            return;
        }
        var w = r.Body.Current;
        r.Waiting = w.Kind;
        r.WaitingFor = null;
        r.Condition = null;
        switch (w.Kind)
        {
            case WaitKind.GameSeconds:
                r.ResumeAt = sim.Time.Time + w.Seconds;
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = sim.Time.UnscaledTime + w.Seconds;
                break;
            case WaitKind.Routine:
                r.WaitingFor = w.Target switch
                {
                    Routine other => other,
                    IEnumerator<Wait> nested => Start(r.Owner, nested),
                    _ => null,
                };
                break;
            case WaitKind.Until:
                r.Condition = w.Target as Func<bool>;
                break;
        }
    }
}
