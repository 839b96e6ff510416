namespace Quarrow.Engine.Input;

/// <summary>
/// Held, went-down and went-up flags of named buttons, worked out from what each frame's sample holds. A name gets its
/// slot the first time a sample mentions it; a name never mentioned reads as not pressed.
/// </summary>
internal sealed class DeviceButtons
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private bool[] held = new bool[16];
    private bool[] down = new bool[16];
    private bool[] up = new bool[16];
    private bool[] wasHeld = new bool[16];
    private bool[] tapped = new bool[16];

    public void Sample(IReadOnlyList<string> heldNow, IReadOnlyList<string> tappedNow)
    {
        var n = index.Count;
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
        n = index.Count;
        for (var i = 0; i < n; i++)
        {
            down[i] = (held[i] && !wasHeld[i]) || tapped[i];
            up[i] = (!held[i] && wasHeld[i]) || tapped[i];
        }
    }

    public bool Held(string name) => index.TryGetValue(name, out var i) && held[i];
    public bool Down(string name) => index.TryGetValue(name, out var i) && down[i];
    public bool Up(string name) => index.TryGetValue(name, out var i) && up[i];

    private int Slot(string name)
    {
        if (index.TryGetValue(name, out var i)) return i;
        i = index.Count;
        if (i == held.Length)
        {
            var size = held.Length * 2;
            Array.Resize(ref held, size);
            Array.Resize(ref down, size);
            Array.Resize(ref up, size);
            Array.Resize(ref wasHeld, size);
            Array.Resize(ref tapped, size);
        }
        index.Add(name, i);
        return i;
    }
}

/// <summary>
/// On-screen buttons pressed and released by interface components during a frame. Presses are collected as they come
/// and become visible together at the next sample, so a press and release within one frame still reads as one press.
/// </summary>
internal sealed class OnScreenButtons
{
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private bool[] state = new bool[8];
    private bool[] pressedSince = new bool[8];
    private bool[] releasedSince = new bool[8];
    private bool[] held = new bool[8];
    private bool[] down = new bool[8];
    private bool[] up = new bool[8];

    public void Press(string name)
    {
        var i = Slot(name);
        if (state[i]) return;
        state[i] = true;
        pressedSince[i] = true;
    }

    public void Release(string name)
    {
        if (!index.TryGetValue(name, out var i) || !state[i]) return;
        state[i] = false;
        releasedSince[i] = true;
    }

    /// <summary>Lets go of every button, as when the screen holding them goes away.</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < index.Count; i++)
        {
            if (!state[i]) continue;
            state[i] = false;
            releasedSince[i] = true;
        }
    }

    public void Sample()
    {
        for (var i = 0; i < index.Count; i++)
        {
            held[i] = state[i];
            down[i] = pressedSince[i];
            up[i] = releasedSince[i];
            pressedSince[i] = false;
            releasedSince[i] = false;
        }
    }

    public bool Held(string name) => index.TryGetValue(name, out var i) && held[i];
    public bool Down(string name) => index.TryGetValue(name, out var i) && down[i];
    public bool Up(string name) => index.TryGetValue(name, out var i) && up[i];

    private int Slot(string name)
    {
        if (index.TryGetValue(name, out var i)) return i;
        i = index.Count;
        if (i == state.Length)
        {
            var size = state.Length * 2;
            Array.Resize(ref state, size);
            Array.Resize(ref pressedSince, size);
            Array.Resize(ref releasedSince, size);
            Array.Resize(ref held, size);
            Array.Resize(ref down, size);
            Array.Resize(ref up, size);
        }
        index.Add(name, i);
        return i;
    }
}
