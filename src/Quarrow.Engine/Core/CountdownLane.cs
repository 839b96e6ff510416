using Quarrow.Engine.Timing;

namespace Quarrow.Engine;

/// <summary>
/// The counts of the live countdowns, side by side. A countdown's entry in the frame's handler list points at its
/// slot here; the lifecycle marks the slot when the countdown goes live or dead, so the frame's pass can tell a live
/// count from a dead one, and count it down, without reaching the component.
/// </summary>
internal sealed class CountdownLane
{
    internal struct Slot
    {
        public Countdown? Owner;
        public float Remaining;
        /// <summary>Live and not destroyed: counted by the frame's pass.</summary>
        public bool Live;
        /// <summary>Its first-frame handler has run (or it has none); not counted before.</summary>
        public bool Started;
    }

    private Slot[] slots = new Slot[64];
    private int used;
    private readonly Stack<int> free = new();

    /// <summary>The slot at <paramref name="index"/>. Not to be held across a call that can list a countdown (a spawn): the array can grow.</summary>
    public ref Slot this[int index] => ref slots[index];

    /// <summary>A slot for a countdown just listed for the frame, starting from the count the component holds.</summary>
    public int Take(Countdown c)
    {
        int index;
        if (free.Count > 0)
        {
            index = free.Pop();
        }
        else
        {
            if (used == slots.Length) Array.Resize(ref slots, used * 2);
            index = used++;
        }
        slots[index] = new Slot { Owner = c, Remaining = c.HeldSeconds, Live = true, Started = c.Started };
        c.ListIndex = index;
        return index;
    }

    /// <summary>A countdown still listed went live again: its count goes on from where it stood.</summary>
    public void Revive(Countdown c)
    {
        if (!Owns(c)) return;
        ref var s = ref slots[c.ListIndex];
        s.Live = true;
        s.Started = c.Started;
    }

    /// <summary>A countdown went dead: the component holds its count again until it is counted anew.</summary>
    public void Leave(Countdown c)
    {
        if (!Owns(c)) return;
        ref var s = ref slots[c.ListIndex];
        s.Live = false;
        c.HeldSeconds = s.Remaining;
    }

    /// <summary>The frame's pass dropped the entry of this slot.</summary>
    public void Release(int index)
    {
        slots[index].Owner = null;
        free.Push(index);
    }

    public bool Owns(Countdown c) => c.ListIndex >= 0 && c.ListIndex < used && ReferenceEquals(slots[c.ListIndex].Owner, c);

    public float Remaining(int index) => slots[index].Remaining;

    public void SetRemaining(int index, float value) => slots[index].Remaining = value;
}
