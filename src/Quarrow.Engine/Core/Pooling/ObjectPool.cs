namespace Quarrow.Engine;

/// <summary>
/// Keeps destroyed copies of chosen templates and hands them out again on spawn, set back field by field to their
/// template's state (<see cref="FieldReset"/>), so objects that come and go by the hundred a second (shots, sparks,
/// floating numbers) cost no allocation once play is under way. Which templates are pooled is the game's choice
/// (<see cref="Include"/>); nothing is pooled otherwise.
/// </summary>
/// <remarks>
/// <para>A copy comes back when it is destroyed as a whole (not as a child of something else being destroyed) and still
/// is the hierarchy it was cloned as. It is handed out again two frames later at the earliest, once every engine list
/// that drops destroyed objects lazily has let go of it.</para>
/// <para>A pooled copy is the same object in its next use: code that keeps a reference to a destroyed object and asks
/// it whether it is destroyed may find it alive again in another use. Pool only what no one holds on to.</para>
/// </remarks>
public sealed class ObjectPool
{
    private const int FramesBeforeReuse = 2;

    private readonly Simulation sim;
    private readonly List<(Func<GameObject, bool> Rule, bool Ahead)> rules = new();
    // Decided once per template: its pool, or null when it is not pooled.
    private readonly Dictionary<GameObject, TemplatePool?> pools = new(ReferenceEqualityComparer.Instance);

    internal ObjectPool(Simulation sim) => this.sim = sim;

    /// <summary>
    /// Pools the templates <paramref name="rule"/> chooses (among those whose state can be set back). With
    /// <paramref name="sparesAhead"/>, the pool keeps spare copies of them ahead of demand: a spawn that finds no copy
    /// ready clones, besides its own, a batch of spares (<see cref="SpareBatch"/>), so a crowd that keeps growing meets a
    /// ready copy long before it has to clone again, and a fight that has reached its size clones nothing.
    /// </summary>
    public void Include(Func<GameObject, bool> rule, bool sparesAhead = false)
    {
        rules.Add((rule, sparesAhead));
        pools.Clear();
    }

    /// <summary>Whether copies of <paramref name="template"/> are pooled.</summary>
    public bool Pools(GameObject template) => PoolOf(template) != null;

    /// <summary>Why the copies of a template chosen for pooling could not be set back to it; null when they can.</summary>
    public static string? WhyNotReusable(GameObject template)
    {
        var shape = new TemplateShape(template);
        foreach (var o in shape.Objects)
        {
            var why = FieldReset.WhyNot(o) ?? FieldReset.WhyNot(o.Transform);
            if (why != null) return $"'{o.Path}': {why}";
        }
        foreach (var c in shape.Components)
        {
            var why = FieldReset.WhyNot(c);
            if (why != null) return $"'{c.GameObject.Path}': {why}";
        }
        return null;
    }

    /// <summary>Copies of <paramref name="template"/> waiting to be used again, and spares made ahead that wait for their first use.</summary>
    public int Spare(GameObject template) => PoolOf(template) is { } pool ? pool.Waiting.Count + pool.Ahead.Count : 0;

    /// <summary>Copies handed out again, or for the first time from the spares made ahead, instead of cloned, since the simulation began.</summary>
    public long Reused { get; private set; }

    /// <summary>Spares cloned ahead of demand, since the simulation began.</summary>
    public long MadeAhead { get; private set; }

    /// <summary>Copies of pooled templates cloned, spares made ahead included, since the simulation began.</summary>
    public long Made { get; private set; }

    /// <summary>
    /// How many spares a spawn that found no copy ready clones ahead: a quarter of the copies made so far, at least two
    /// and at most 64, so the supply grows faster than a crowd's slowly rising peak and no spawn waits on many clones.
    /// </summary>
    public static int SpareBatch(int made) => Math.Clamp(made / 4, 2, 64);

    /// <summary>A copy of <paramref name="template"/> from the pool, set back to the template and detached; null when none is ready.</summary>
    internal GameObject? Take(GameObject template)
    {
        var pool = PoolOf(template);
        if (pool == null) return null;
        PooledCopy copy;
        if (pool.Waiting.Count > 0 && sim.Time.FrameCount >= pool.Waiting.Peek().ReturnedFrame + FramesBeforeReuse)
        {
            copy = pool.Waiting.Dequeue();
            // The registry drops destroyed objects lazily; the copy must be out of it before it is registered again.
            if (sim.Registry.Sweeps == copy.RegistrySweepsAtReturn) sim.Registry.SweepDestroyed();
        }
        else if (pool.Ahead.Count > 0)
        {
            // Never live: nothing holds it and no registry knows it.
            copy = pool.Ahead.Pop();
        }
        else
        {
            return null;
        }
        copy.Reset();
        copy.Root.Transform.DetachForReuse();
        foreach (var o in copy.Objects) o.Incarnation++;
        foreach (var c in copy.Components) c.Incarnation++;
        Reused++;
        return copy.Root;
    }

    /// <summary>
    /// Marks a fresh clone of a pooled template as pooled, so it comes back when destroyed; a pool that keeps spares
    /// ahead clones its batch of spares now, since demand has just outrun its supply.
    /// </summary>
    internal void Adopt(GameObject clone, GameObject template)
    {
        var pool = PoolOf(template);
        if (pool == null) return;
        clone.Pooled = new PooledCopy(pool.Shape, clone);
        pool.Made++;
        Made++;
        if (pool.SparesAhead)
        {
            for (var i = SpareBatch(pool.Made); i > 0; i--)
            {
                var spare = Cloner.Clone(template);
                spare.Pooled = new PooledCopy(pool.Shape, spare);
                pool.Ahead.Push(spare.Pooled);
                pool.Made++;
                Made++;
                MadeAhead++;
            }
        }
        // Every copy made may come back at once: room for them now, not when they come back in the middle of a frame.
        pool.Waiting.EnsureCapacity(pool.Made);
    }

    /// <summary>Takes back a pooled copy that was just destroyed as a whole.</summary>
    internal void Return(GameObject obj)
    {
        var copy = obj.Pooled!;
        if (!copy.IsIntact())
        {
            // Play changed what it is made of: it can no longer become its template again.
            obj.Pooled = null;
            return;
        }
        var pool = PoolOf(copy.Shape.Objects[0]);
        if (pool == null) return;
        copy.ReturnedFrame = sim.Time.FrameCount;
        copy.RegistrySweepsAtReturn = sim.Registry.Sweeps;
        pool.Waiting.Enqueue(copy);
    }

    /// <summary>
    /// Drops every waiting copy and what was decided per template: a copy that waits holds what its last use pointed at,
    /// and the scene it was used in is gone.
    /// </summary>
    internal void Clear() => pools.Clear();

    private TemplatePool? PoolOf(GameObject template)
    {
        if (pools.TryGetValue(template, out var pool)) return pool;
        pool = null;
        if (template.IsTemplate && Chosen(template, out var ahead) && WhyNotReusable(template) == null) pool = new TemplatePool(new TemplateShape(template), ahead);
        pools[template] = pool;
        return pool;
    }

    private bool Chosen(GameObject template, out bool sparesAhead)
    {
        var chosen = false;
        sparesAhead = false;
        foreach (var (rule, ahead) in rules)
        {
            if (!rule(template)) continue;
            chosen = true;
            sparesAhead |= ahead;
        }
        return chosen;
    }

    private sealed class TemplatePool(TemplateShape shape, bool sparesAhead)
    {
        public readonly TemplateShape Shape = shape;

        public readonly bool SparesAhead = sparesAhead;

        /// <summary>Copies in the order they came back, so the first ready is at the front.</summary>
        public readonly Queue<PooledCopy> Waiting = new();

        /// <summary>Spares cloned ahead of demand, not used yet: taken only when no copy that came back is ready.</summary>
        public readonly Stack<PooledCopy> Ahead = new();

        /// <summary>Copies cloned of the template, spares included.</summary>
        public int Made;
    }
}
