namespace Quarrow.Engine.Input;

/// <summary>
/// Named buttons with a slot each and the held, went-down and went-up flags read by name; a name never given a slot
/// reads as not pressed. The two kinds of buttons below keep their own flags beside these, grown with them.
/// </summary>
internal abstract class NamedButtons
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    protected const int InitialSlots = 16;
    protected bool[] held = new bool[InitialSlots], down = new bool[InitialSlots], up = new bool[InitialSlots];

    protected int Count => index.Count;

    public bool Held(string name) => index.TryGetValue(name, out var i) && held[i];
    public bool Down(string name) => index.TryGetValue(name, out var i) && down[i];
    public bool Up(string name) => index.TryGetValue(name, out var i) && up[i];

    protected bool TryFind(string name, out int slot) => index.TryGetValue(name, out slot);

    protected int Slot(string name)
    {
        if (index.TryGetValue(name, out var i)) return i;
        i = index.Count;
        if (i == held.Length)
        {
            var size = held.Length * 2;
            Array.Resize(ref held, size);
            Array.Resize(ref down, size);
            Array.Resize(ref up, size);
            Grow(size);
        }
        index.Add(name, i);
        return i;
    }

    /// <summary>Resizes the subclass's own flags to <paramref name="size"/> slots.</summary>
    protected abstract void Grow(int size);
}

/// <summary>
/// Held, went-down and went-up flags of named buttons, worked out from what each frame's sample holds. A name gets its
/// slot the first time a sample mentions it.
/// </summary>
internal sealed class DeviceButtons : NamedButtons
{
    private bool[] wasHeld = new bool[InitialSlots];
    private bool[] tapped = new bool[InitialSlots];

    /// <summary>Some button went down in the last sample.</summary>
    public bool AnyDown { get; private set; }

    /// <param name="settle">Nothing goes down or up in this sample: what is held is held from before, taps are dropped.</param>
    public void Sample(IReadOnlyList<string> heldNow, IReadOnlyList<string> tappedNow, bool settle = false)
    {
        var n = Count;
        for (var i = 0; i < n; i++)
        {
            wasHeld[i] = held[i];
            held[i] = false;
            tapped[i] = false;
        }
        // The slot first: a new name may grow the arrays, and the write must go to the grown one.
        for (var i = 0; i < heldNow.Count; i++)
        {
            var slot = Slot(heldNow[i]);
            held[slot] = true;
        }
        for (var i = 0; i < tappedNow.Count; i++)
        {
            var slot = Slot(tappedNow[i]);
            tapped[slot] = true;
        }
        n = Count;
        AnyDown = false;
        for (var i = 0; i < n; i++)
        {
            down[i] = !settle && ((held[i] && !wasHeld[i]) || tapped[i]);
            up[i] = !settle && ((!held[i] && wasHeld[i]) || tapped[i]);
            AnyDown |= down[i];
        }
    }

    protected override void Grow(int size)
    {
        Array.Resize(ref wasHeld, size);
        Array.Resize(ref tapped, size);
    }
}

/// <summary>
/// On-screen buttons pressed and released by interface components during a frame. Presses are collected as they come
/// and become visible together at the next sample, so a press and release within one frame still reads as one press.
/// </summary>
internal sealed class OnScreenButtons : NamedButtons
{
    private bool[] state = new bool[InitialSlots];
    private bool[] pressedSince = new bool[InitialSlots];
    private bool[] releasedSince = new bool[InitialSlots];

    public void Press(string name)
    {
        var i = Slot(name);
        if (state[i]) return;
        state[i] = true;
        pressedSince[i] = true;
    }

    public void Release(string name)
    {
        if (!TryFind(name, out var i) || !state[i]) return;
        state[i] = false;
        releasedSince[i] = true;
    }

    /// <summary>Lets go of every button, as when the screen holding them goes away.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < Count; i++)
        {
            if (!state[i]) continue;
            state[i] = false;
            releasedSince[i] = true;
        }
    }

    public void Sample()
    {
        for (var i = 0; i < Count; i++)
        {
            held[i] = state[i];
            down[i] = pressedSince[i];
            up[i] = releasedSince[i];
            pressedSince[i] = false;
            releasedSince[i] = false;
        }
    }

    protected override void Grow(int size)
    {
        Array.Resize(ref state, size);
        Array.Resize(ref pressedSince, size);
        Array.Resize(ref releasedSince, size);
    }
}
