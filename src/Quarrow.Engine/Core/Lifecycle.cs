namespace Quarrow.Engine;

/// <summary>
/// Activation, enabling and the per-phase handler lists. A component is "live" while it is enabled and its object is
/// active in the hierarchy; only live, started components get frame, step and late handlers.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Simulation sim;
    private readonly HandlerList frame;
    private readonly HandlerList physics = new(ComponentHandlers.PhysicsStep, null);
    private readonly HandlerList late = new(ComponentHandlers.LateFrame, null);
    private readonly List<(Component C, int Incarnation)> pendingStart = new();
    private long nextOrder;

    public Lifecycle(Simulation sim)
    {
        this.sim = sim;
        frame = new HandlerList(ComponentHandlers.Frame, Countdowns);
    }

    /// <summary>The counts of the live countdowns, which the frame's pass keeps in its list's order.</summary>
    public CountdownLane Countdowns { get; } = new();

    public void ComponentAdded(Component c)
    {
        c.Order = nextOrder++;
        if (c.GameObject.ActiveInHierarchy)
        {
            Create(c);
            if (c.Enabled) GoLive(c);
        }
    }

    public void ComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy || !c.Created) return;
        if (c.Enabled) GoLive(c);
        else GoDead(c);
    }

    /// <summary>Recomputes the hierarchy activity of <paramref name="obj"/> and its descendants and runs the handlers that follow.</summary>
    public void RefreshActivity(GameObject obj)
    {
        var parentActive = obj.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Refresh(obj, parentActive);
    }

    private void Refresh(GameObject obj, bool parentActive)
    {
        if (obj.IsDestroyed) return;
        var now = parentActive && obj.ActiveSelf;
        if (now != obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = now;
            if (now)
            {
                CreateAndGoLive(obj);
            }
            else
            {
                sim.Routines.StopAllOn(obj);
                // By index: a disabled handler may add a component, which stays dead on the inactive object.
                for (var i = 0; i < obj.ComponentList.Count; i++) GoDead(obj.ComponentList[i]);
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) Refresh(children[i].GameObject, obj.ActiveInHierarchy);
    }

    /// <summary>
    /// Makes freshly registered top-level hierarchies active together, as a loaded scene becomes active: every object that
    /// will be active is marked so first, so the "when created" handlers that follow find the whole batch (an enemy may
    /// look up the player written after it); then, object by object in order, components are created and go live.
    /// </summary>
    public void ActivateTogether(IReadOnlyList<GameObject> roots)
    {
        var activated = new List<GameObject>();
        foreach (var root in roots) MarkActive(root, true, activated);
        foreach (var obj in activated)
        {
            // A handler earlier in the batch may have deactivated or destroyed this one; its own activation handles it later.
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            CreateAndGoLive(obj);
        }
    }

    /// <summary>The components of an object that just became active: all are created first, then the enabled ones go live.
    /// A handler that deactivates the object stops both passes; its next activation picks up where they left off.</summary>
    private void CreateAndGoLive(GameObject obj)
    {
        // A component added by another's OnCreated is handled by ComponentAdded; iterate a snapshot.
        var count = obj.ComponentList.Count;
        for (var i = 0; i < count && obj.ActiveInHierarchy; i++) Create(obj.ComponentList[i]);
        for (var i = 0; i < count && obj.ActiveInHierarchy; i++)
        {
            var c = obj.ComponentList[i];
            if (c.Enabled && !c.IsDestroyed) GoLive(c);
        }
    }

    private static void MarkActive(GameObject obj, bool parentActive, List<GameObject> activated)
    {
        var now = parentActive && obj.ActiveSelf;
        if (now && !obj.ActiveInHierarchy)
        {
            obj.ActiveInHierarchy = true;
            activated.Add(obj);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++) MarkActive(children[i].GameObject, now, activated);
    }

    private void Create(Component c)
    {
        if (c.Created || c.IsDestroyed) return;
        c.Created = true;
        if ((c.Handlers & ComponentHandlers.Created) != 0) sim.Invoke(c, static x => x.OnCreated(), "when created");
    }

    private void GoLive(Component c)
    {
        if (c.WasLive || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) return;
        c.WasLive = true;
        c.Stopped = ComponentHandlers.None;
        frame.Add(c);
        physics.Add(c);
        late.Add(c);
        if (!c.Started && !c.PendingStart)
        {
            if ((c.Handlers & ComponentHandlers.FirstFrame) != 0)
            {
                c.PendingStart = true;
                pendingStart.Add((c, c.Incarnation));
            }
            else
            {
                c.Started = true;
            }
        }
        if ((c.Handlers & ComponentHandlers.Enabled) != 0) sim.Invoke(c, static x => x.OnEnabled(), "when enabled");
    }

    private void GoDead(Component c)
    {
        if (!c.WasLive) return;
        c.WasLive = false;
        if ((c.Handlers & ComponentHandlers.Countdown) != 0) Countdowns.Leave((Timing.Countdown)c);
        if ((c.Handlers & ComponentHandlers.Disabled) != 0) sim.Invoke(c, static x => x.OnDisabled(), "when disabled");
    }

    public void Destroyed(Component c)
    {
        GoDead(c);
        if (c.Created && (c.Handlers & ComponentHandlers.Destroyed) != 0) sim.Invoke(c, static x => x.OnDestroyed(), "when destroyed");
        c.IsDestroyed = true;
    }

    /// <summary>Runs "before its first frame" for every live component still waiting for it.</summary>
    public void FlushStarts()
    {
        // Starts may create objects whose components need starting too: loop until none are left.
        var i = 0;
        while (i < pendingStart.Count)
        {
            var (c, incarnation) = pendingStart[i++];
            if (incarnation != c.Incarnation) continue;
            c.PendingStart = false;
            if (c.IsDestroyed || c.Started) continue;
            if (!c.WasLive) continue; // re-queued when it goes live again
            c.Started = true;
            sim.Invoke(c, static x => x.OnFirstFrame(), "before its first frame");
        }
        pendingStart.Clear();
    }

    public void RunPhysicsHandlers() => physics.Run<PhysicsStepCall>(sim, "every physics step");
    public void RunFrameHandlers() => frame.Run<FrameCall>(sim, "every frame");
    public void RunLateHandlers() => late.Run<LateFrameCall>(sim, "late in the frame");

    // A phase's handler as a type argument: the list's pass is compiled once per phase with the handler called
    // directly, where a delegate would cost two indirect calls for each of the thousands of components a frame.
    private interface IPhaseCall
    {
        static abstract void Call(Component c);
    }

    private struct PhysicsStepCall : IPhaseCall
    {
        public static void Call(Component c) => c.OnPhysicsStep();
    }

    private struct FrameCall : IPhaseCall
    {
        public static void Call(Component c) => c.OnFrame();
    }

    private struct LateFrameCall : IPhaseCall
    {
        public static void Call(Component c) => c.OnLateFrame();
    }

    /// <summary>
    /// Components listed for one phase, in the order they went live; dead entries are dropped while iterating. Each entry
    /// remembers the use of the component it was made for: a pooled component used again is listed anew, at the end, as
    /// a fresh one would be, and its old entry is dropped.
    /// </summary>
    private sealed class HandlerList
    {
        // Slot is the entry's place among the countdowns for a countdown, -1 for any other component.
        private readonly List<(Component C, int Incarnation, int Slot)> items = new();
        private readonly ComponentHandlers flag;
        private readonly CountdownLane? countdowns;

        public HandlerList(ComponentHandlers flag, CountdownLane? countdowns)
        {
            this.flag = flag;
            this.countdowns = countdowns;
        }

        public void Add(Component c)
        {
            if ((c.Handlers & flag) == 0) return;
            var countdown = countdowns != null && (c.Handlers & ComponentHandlers.Countdown) != 0;
            if ((c.ListedFor & flag) != 0)
            {
                // Still listed from before it went dead in this frame: it is counted on in its old place.
                if (countdown) countdowns!.Revive((Timing.Countdown)c);
                return;
            }
            c.ListedFor |= flag;
            items.Add((c, c.Incarnation, countdown ? countdowns!.Take((Timing.Countdown)c) : -1));
        }

        public void Run<TCall>(Simulation sim, string moment) where TCall : struct, IPhaseCall
        {
            var count = items.Count;
            var write = 0;
            var read = 0;
            // One guarded region for the whole pass rather than one per call: a handler that fails is reported as
            // Simulation.Invoke reports it, and the pass goes on with the next entry.
            while (read < count)
            {
                Component? calling = null;
                try
                {
                    for (; read < count; read++)
                    {
                        var entry = items[read];
                        var c = entry.C;
                        if (entry.Slot >= 0)
                        {
                            if (CountDown(sim, entry, ref write)) continue;
                            calling = c;
                            ((Timing.Countdown)c).OnRunOut();
                            continue;
                        }
                        if (entry.Incarnation != c.Incarnation) continue;
                        if (!c.WasLive || c.IsDestroyed || (c.Stopped & flag) != 0)
                        {
                            c.ListedFor &= ~flag;
                            continue;
                        }
                        items[write++] = entry;
                        if (!c.Started) continue;
                        calling = c;
                        TCall.Call(c);
                    }
                }
                catch (Exception e)
                {
                    sim.ReportFault(calling!, e, moment);
                    read++;
                }
            }
            // Components that went live during the pass were appended after the snapshot.
            for (read = count; read < items.Count; read++) items[write++] = items[read];
            items.RemoveRange(write, items.Count - write);
        }

        /// <summary>
        /// A countdown's turn, as a frame handler's would be: a dead one is dropped, a live one is kept and counted
        /// down by the frame's game time once it has started. False when its time has run out and it is to be told.
        /// </summary>
        private bool CountDown(Simulation sim, (Component C, int Incarnation, int Slot) entry, ref int write)
        {
            ref var slot = ref countdowns![entry.Slot];
            var c = entry.C;
            if (!slot.Live)
            {
                // Dead, or an earlier use of a pooled countdown: only now is the component itself reached.
                if (entry.Incarnation == c.Incarnation) c.ListedFor &= ~flag;
                var countdown = (Timing.Countdown)c;
                if (countdown.ListIndex == entry.Slot) countdown.ListIndex = -1;
                countdowns.Release(entry.Slot);
                return true;
            }
            items[write++] = entry;
            if (!slot.Started)
            {
                if (!c.Started) return true;
                slot.Started = true;
            }
            slot.Remaining -= sim.Time.DeltaTime;
            return slot.Remaining > 0f;
        }
    }
}
