namespace Quarrow.Engine.Physics;

/// <summary>Two colliders, one of them a trigger, found touching.</summary>
internal sealed class TouchPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public int SeenStep;
    /// <summary>Set when the enter callbacks go out; only an entered pair gets stays and a leave.</summary>
    public bool Entered;
    public bool Removed;

    // The pair's places in the lists of pairs of its two colliders, newest first: linked through the pairs themselves,
    // so a collider that meets more shots at once than ever before grows no list.
    public TouchPair? NextOfA;
    public TouchPair? PrevOfA;
    public TouchPair? NextOfB;
    public TouchPair? PrevOfB;

    /// <summary>The pair after this one among the pairs of <paramref name="c"/> (one of its two colliders).</summary>
    public TouchPair? NextOf(Collider c) => c == A ? NextOfA : NextOfB;

    /// <summary>Puts the pair first among the pairs of <paramref name="c"/>.</summary>
    public void LinkInto(Collider c)
    {
        var first = c.FirstPair;
        if (c == A)
        {
            PrevOfA = null;
            NextOfA = first;
        }
        else
        {
            PrevOfB = null;
            NextOfB = first;
        }
        first?.SetPrev(c, this);
        c.FirstPair = this;
    }

    /// <summary>Takes the pair out of the pairs of <paramref name="c"/>.</summary>
    public void UnlinkFrom(Collider c)
    {
        TouchPair? prev, next;
        if (c == A)
        {
            (prev, next) = (PrevOfA, NextOfA);
            PrevOfA = NextOfA = null;
        }
        else
        {
            (prev, next) = (PrevOfB, NextOfB);
            PrevOfB = NextOfB = null;
        }
        if (prev == null) c.FirstPair = next;
        else prev.SetNext(c, next);
        next?.SetPrev(c, prev);
    }

    private void SetNext(Collider c, TouchPair? next)
    {
        if (c == A) NextOfA = next;
        else NextOfB = next;
    }

    private void SetPrev(Collider c, TouchPair? prev)
    {
        if (c == A) PrevOfA = prev;
        else PrevOfB = prev;
    }
}

internal enum TriggerEventKind
{
    Enter,
    Stay,
    Exit,
}

internal readonly struct TriggerEvent
{
    public TriggerEvent(TriggerEventKind kind, TouchPair pair)
    {
        Kind = kind;
        Pair = pair;
        A = pair.A;
        B = pair.B;
        ABody = pair.A.BodyObject;
        BBody = pair.B.BodyObject;
    }

    public readonly TriggerEventKind Kind;
    public readonly TouchPair Pair;
    public readonly Collider A;
    public readonly Collider B;
    // Taken when the event is made: a leave caused by a body going away still reaches that body's object.
    public readonly GameObject? ABody;
    public readonly GameObject? BBody;
}

/// <summary>
/// The world's own record of which trigger pairs touch. The physics library's begin and end reports are not used: a
/// rebuilt shape would look like a new contact to it. Each step the world reports the pairs it finds touching; pairs
/// not reported again leave. A collider switched off leaves all its pairs at once. Callbacks may switch colliders
/// off, spawn and destroy: while callbacks run, new events wait in the queue and go out after the current one.
/// </summary>
internal sealed class TriggerRecord
{
    private readonly Simulation sim;
    private readonly Dictionary<long, TouchPair> byKey = new();
    private readonly List<TouchPair> pairs = new();
    private readonly List<TriggerEvent> events = new();
    // Pairs that left and are in no list and no queued event any more, ready for the next touch: shots touch and
    // leave by the thousand, and a pair is a small object each time.
    private readonly Stack<TouchPair> spare = new();
    private readonly List<TouchPair> retired = new();
    private readonly Action<Component> callEnter;
    private readonly Action<Component> callStay;
    private readonly Action<Component> callExit;
    private Collider? other;
    private int step;
    private bool dispatching;

    public TriggerRecord(Simulation sim)
    {
        this.sim = sim;
        callEnter = c => c.OnTriggerEnter(other!);
        callStay = c => c.OnTriggerStay(other!);
        callExit = c => c.OnTriggerExit(other!);
    }

    public int Count => byKey.Count;

    public bool AreTouching(Collider a, Collider b) => byKey.TryGetValue(KeyOf(a, b), out var p) && p.Entered && !p.Removed;

    public void BeginStep() => step++;

    /// <summary>Reports that <paramref name="a"/> and <paramref name="b"/> touch in this step.</summary>
    public void Touch(Collider a, Collider b)
    {
        var key = KeyOf(a, b);
        if (byKey.TryGetValue(key, out var p))
        {
            p.SeenStep = step;
            return;
        }
        if (spare.Count == 0) MakeSpares();
        p = spare.Pop();
        p.A = a.Id < b.Id ? a : b;
        p.B = a.Id < b.Id ? b : a;
        p.Key = key;
        p.SeenStep = step;
        p.Entered = false;
        p.Removed = false;
        byKey.Add(key, p);
        pairs.Add(p);
        p.LinkInto(a);
        p.LinkInto(b);
    }

    /// <summary>Turns this step's reports into leaves, enters and stays, in that order, and sends them.</summary>
    public void EndStep()
    {
        var write = 0;
        for (var i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Removed)
            {
                retired.Add(p);
                continue;
            }
            if (p.SeenStep != step)
            {
                Forget(p);
                if (p.Entered) events.Add(new TriggerEvent(TriggerEventKind.Exit, p));
                retired.Add(p);
                continue;
            }
            pairs[write++] = p;
        }
        pairs.RemoveRange(write, pairs.Count - write);
        for (var i = 0; i < pairs.Count; i++)
        {
            if (!pairs[i].Entered) events.Add(new TriggerEvent(TriggerEventKind.Enter, pairs[i]));
        }
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Entered) events.Add(new TriggerEvent(TriggerEventKind.Stay, pairs[i]));
        }
        Dispatch();
        // Out of the list and with their events sent: nothing refers to these pairs any more.
        foreach (var p in retired) spare.Push(p);
        retired.Clear();
    }

    /// <summary>
    /// Every pair of <paramref name="c"/> leaves (the collider was switched off or lost its body). The leaves are queued
    /// with the objects they go to as they are now; <see cref="Flush"/> sends them once the world is in order again.
    /// </summary>
    public void Remove(Collider c)
    {
        // Newest first.
        for (var p = c.FirstPair; p != null;)
        {
            var next = p.NextOf(c);
            Forget(p);
            if (p.Entered) events.Add(new TriggerEvent(TriggerEventKind.Exit, p));
            p = next;
        }
    }

    /// <summary>Sends what is queued, unless callbacks are already being sent (then it goes out after the current one).</summary>
    public void Flush()
    {
        if (events.Count > 0) Dispatch();
    }

    // More pairs touch at once than ever before: a quarter as many again are made, so a crowd that keeps growing does
    // not make one pair at every new high.
    private void MakeSpares()
    {
        for (var i = Math.Max(8, byKey.Count / 4); i > 0; i--) spare.Push(new TouchPair());
    }

    private void Forget(TouchPair p)
    {
        if (p.Removed) return;
        p.Removed = true;
        byKey.Remove(p.Key);
        p.UnlinkFrom(p.A);
        p.UnlinkFrom(p.B);
    }

    private void Dispatch()
    {
        // Events raised by a callback join the queue and go out after the current one, never nested inside it.
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (var i = 0; i < events.Count; i++) Deliver(events[i]);
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private void Deliver(in TriggerEvent e)
    {
        ComponentHandlers flag;
        Action<Component> call;
        string moment;
        switch (e.Kind)
        {
            case TriggerEventKind.Enter:
                // A pair switched off by an earlier callback of this step is never entered.
                if (e.Pair.Removed) return;
                e.Pair.Entered = true;
                (flag, call, moment) = (ComponentHandlers.TriggerEnter, callEnter, "when a trigger entered");
                break;
            case TriggerEventKind.Stay:
                if (e.Pair.Removed) return;
                (flag, call, moment) = (ComponentHandlers.TriggerStay, callStay, "while a trigger stayed");
                break;
            default:
                (flag, call, moment) = (ComponentHandlers.TriggerExit, callExit, "when a trigger left");
                break;
        }
        DeliverSide(e.A, e.ABody, e.B, flag, call, moment);
        DeliverSide(e.B, e.BBody, e.A, flag, call, moment);
    }

    private void DeliverSide(Collider self, GameObject? body, Collider touched, ComponentHandlers flag, Action<Component> call, string moment)
    {
        DeliverTo(self.GameObject, touched, flag, call, moment);
        if (body != null && body != self.GameObject) DeliverTo(body, touched, flag, call, moment);
    }

    private void DeliverTo(GameObject obj, Collider touched, ComponentHandlers flag, Action<Component> call, string moment)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if ((c.Handlers & flag) == 0 || !c.Started || !c.IsActiveAndEnabled) continue;
            other = touched;
            sim.Invoke(c, call, moment);
        }
    }

    private static long KeyOf(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
