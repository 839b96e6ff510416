/*
 * Holds named calls as entries with a due time on the game clock. Schedule turns the name into a
 * delegate once and appends an entry; RunDue later compares each due time with the clock and makes
 * the call. Cancelling only marks entries, and RunDue drops the marked ones after its loop, so
 * calls may schedule or cancel without shifting the indexes it is walking.
 */
namespace Quarrow.Engine.Timing;

/// <summary>Scheduled calls of a component's own operations by name, in game time; they stop when the component is destroyed.</summary>
internal sealed class Scheduler
{
    private readonly Simulation sim;
    private readonly List<Entry> entries = new();
    private bool anyRemoved;

    public Scheduler(Simulation sim) => this.sim = sim;

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Operation = "";
        public Action<Component> Call = null!;
        public double Due;
        public float Interval;
        public bool Removed;
    }

    public void Schedule(Component owner, string operation, float delay, float interval)
    {
        var call = Operations.Find(owner.GetType(), operation);
        if (call == null)
        {
            sim.Log.Error($"{owner.GetType().Name} on '{owner.GameObject.Path}' has no operation '{operation}' to schedule.");
            return;
        }
        // Scheduling the same operation twice gives two independent entries, and Cancel marks
        // both. A negative delay counts as zero.
        entries.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            Due = sim.Time.Time + Math.Max(0f, delay),
            Interval = interval,
        });
    }

    public void Cancel(Component owner, string operation)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner && e.Operation == operation) Remove(e);
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in entries)
        {
            if (e.Owner == owner) Remove(e);
        }
    }

    public bool IsScheduled(Component owner, string operation)
    {
        foreach (var e in entries)
        {
            if (!e.Removed && e.Owner == owner && e.Operation == operation) return true;
        }
        return false;
    }

    public void RunDue()
    {
        var now = sim.Time.Time;
        // Fixed before the loop, so an entry added by a call waits for the next pass, even with no
        // delay.
        var count = entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = entries[i];
            if (e.Removed) continue;
            if (e.Owner.IsDestroyed)
            {
                Remove(e);
                continue;
            }
            if (now + RoutineRunner.TimeTolerance < e.Due) continue;
            // Settled before the call, so an operation can cancel or reschedule itself. Stepping
            // from the old due time avoids drift and catches up one call per pass: due 1.0,
            // interval 0.5, clock 2.2 gives calls in three successive passes, leaving 2.5.
            if (e.Interval > 0f) e.Due += e.Interval;
            else Remove(e);
            try
            {
                e.Call(e.Owner);
            }
            catch (Exception ex)
            {
                sim.ReportFault(e.Owner, ex, $"the scheduled call '{e.Operation}'");
            }
        }
        if (anyRemoved)
        {
            entries.RemoveAll(static e => e.Removed);
            anyRemoved = false;
        }
    }

    private void Remove(Entry e)
    {
        e.Removed = true;
        anyRemoved = true;
    }
}
