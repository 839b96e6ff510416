namespace Quarrow.Engine.Input;

/// <summary>An axis name and its value, -1 to 1.</summary>
public readonly record struct AxisValue(string Name, float Value);

/// <summary>
/// Everything the input module sampled for one frame: the buttons and keys held at that moment, those pressed and let
/// go again since the last frame (taps shorter than a frame), the axis values, the fingers on the screen and the
/// connected controllers. This is also what a recording keeps per frame. The lists are reused from frame to frame, so
/// filling a frame allocates nothing once the names have been seen.
/// </summary>
public sealed class InputFrame
{
    private readonly List<string> held = new(16);
    private readonly List<string> tapped = new(8);
    private readonly List<AxisValue> axes = new(8);
    private readonly bool[] keysHeld = new bool[Keys.Count];
    private readonly bool[] keysTapped = new bool[Keys.Count];
    private readonly List<Touch> touches = new(10);
    private readonly List<string> controllers = new(4);
    private readonly List<bool> pauses = new(2);
    private System.Numerics.Vector2? mouse;

    /// <summary>Real seconds of the frame this input was sampled for.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>
    /// Application pauses (true) and resumes (false) that happened since the previous frame, in order. The input
    /// module notes them; sources leave them alone. A replay performs them again before the frame.
    /// </summary>
    public IReadOnlyList<bool> ApplicationPauses => pauses;

    public IReadOnlyList<string> HeldButtons => held;
    public IReadOnlyList<string> TappedButtons => tapped;
    public IReadOnlyList<AxisValue> Axes => axes;
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Names of the connected controllers in the order the platform lists them; an empty name is a free slot.</summary>
    public IReadOnlyList<string> Controllers => controllers;

    /// <summary>
    /// Where a mouse pointer is over the screen (window pixels from the bottom left, y up), pressed or not; null when
    /// there is no mouse or it is off the picture. The interface highlights what it hovers.
    /// </summary>
    public System.Numerics.Vector2? Mouse => mouse;

    /// <summary>Sets where the mouse pointer is, or null when it is off the picture.</summary>
    public void SetMouse(System.Numerics.Vector2? at)
    {
        if (at is { } p && (!float.IsFinite(p.X) || !float.IsFinite(p.Y))) throw new ArgumentException("The mouse has no finite position.", nameof(at));
        mouse = at;
    }

    /// <summary>The button is down at the moment of sampling.</summary>
    public void HoldButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!held.Contains(name)) held.Add(name);
    }

    /// <summary>The button went down and came up again since the previous frame.</summary>
    public void TapButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!tapped.Contains(name)) tapped.Add(name);
    }

    /// <summary>Sets an axis, clamped to -1..1; an axis that is never set reads 0.</summary>
    public void SetAxis(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var v = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        for (var i = 0; i < axes.Count; i++)
        {
            if (axes[i].Name != name) continue;
            axes[i] = new AxisValue(name, v);
            return;
        }
        axes.Add(new AxisValue(name, v));
    }

    public void HoldKey(Key key) => keysHeld[KeyIndex(key)] = true;

    public void TapKey(Key key) => keysTapped[KeyIndex(key)] = true;

    /// <summary>Adds a finger; touches keep the order they are added in, and a finger appears at most once.</summary>
    public void AddTouch(Touch touch)
    {
        if (!float.IsFinite(touch.Position.X) || !float.IsFinite(touch.Position.Y)) throw new ArgumentException($"Touch {touch.FingerId} has no finite position.", nameof(touch));
        // A plain range test keeps this per-frame path clear of the runtime's enum lookups and their caches.
        if ((uint)touch.Phase > (uint)TouchPhase.Canceled) throw new ArgumentException($"Touch {touch.FingerId} has an unknown phase.", nameof(touch));
        foreach (var t in touches)
        {
            if (t.FingerId == touch.FingerId) throw new ArgumentException($"Finger {touch.FingerId} is already on the screen in this frame.", nameof(touch));
        }
        touches.Add(touch);
    }

    /// <summary>
    /// Lists a controller slot ("" for one whose pad went away). List the keyboard after the pads, so code that lets the
    /// last name decide always hears it.
    /// </summary>
    public void AddController(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        controllers.Add(name);
    }

    public bool IsButtonHeld(string name) => held.Contains(name);
    public bool IsButtonTapped(string name) => tapped.Contains(name);
    public bool IsKeyHeld(Key key) => Keys.IsValid(key) && keysHeld[(int)key];
    public bool IsKeyTapped(Key key) => Keys.IsValid(key) && keysTapped[(int)key];

    public float Axis(string name)
    {
        foreach (var a in axes)
        {
            if (a.Name == name) return a.Value;
        }
        return 0f;
    }

    internal void NotePause(bool paused) => pauses.Add(paused);

    internal bool ReleaseButton(string name) => held.Remove(name);

    internal bool ReleaseKey(Key key)
    {
        var was = keysHeld[KeyIndex(key)];
        keysHeld[(int)key] = false;
        return was;
    }

    internal void ClearControllers() => controllers.Clear();

    internal void RemoveTouchAt(int index) => touches.RemoveAt(index);

    /// <summary>Forgets what lasts only one frame (taps and touches), keeping what stays until changed.</summary>
    internal void ClearTransient()
    {
        tapped.Clear();
        Array.Clear(keysTapped);
        touches.Clear();
    }

    internal void ClearPauses() => pauses.Clear();

    /// <summary>Forgets the input (buttons, keys, axes, touches, controllers); the frame length and pauses stay.</summary>
    public void ClearInput()
    {
        held.Clear();
        tapped.Clear();
        axes.Clear();
        Array.Clear(keysHeld);
        Array.Clear(keysTapped);
        touches.Clear();
        controllers.Clear();
        mouse = null;
    }

    /// <summary>Makes this frame's input a copy of <paramref name="other"/>'s; the frame length and pauses stay.</summary>
    public void CopyInputFrom(InputFrame other)
    {
        if (ReferenceEquals(other, this)) return;
        ClearInput();
        held.AddRange(other.held);
        tapped.AddRange(other.tapped);
        axes.AddRange(other.axes);
        Array.Copy(other.keysHeld, keysHeld, keysHeld.Length);
        Array.Copy(other.keysTapped, keysTapped, keysTapped.Length);
        touches.AddRange(other.touches);
        controllers.AddRange(other.controllers);
        mouse = other.mouse;
    }

    /// <summary>Copies the input, the frame length and the pauses.</summary>
    public void CopyFrom(InputFrame other)
    {
        if (ReferenceEquals(other, this)) return;
        CopyInputFrom(other);
        FrameSeconds = other.FrameSeconds;
        pauses.Clear();
        pauses.AddRange(other.pauses);
    }

    /// <summary>
    /// True when both frames would read the same to every query: the same buttons and keys held and tapped, the same
    /// axis values (an axis that is missing reads 0), the same touches and controllers in the same order.
    /// </summary>
    public bool SameInputAs(InputFrame other)
    {
        if (!SameSet(held, other.held) || !SameSet(tapped, other.tapped)) return false;
        if (!keysHeld.AsSpan().SequenceEqual(other.keysHeld) || !keysTapped.AsSpan().SequenceEqual(other.keysTapped)) return false;
        foreach (var a in axes)
        {
            if (other.Axis(a.Name) != a.Value) return false;
        }
        foreach (var a in other.axes)
        {
            if (Axis(a.Name) != a.Value) return false;
        }
        return touches.SequenceEqual(other.touches) && controllers.SequenceEqual(other.controllers) && mouse == other.mouse;
    }

    /// <summary>Same input, same frame length, same pauses.</summary>
    public bool SameAs(InputFrame other) =>
        SameInputAs(other) && FrameSeconds == other.FrameSeconds && pauses.SequenceEqual(other.pauses);

    public override string ToString()
    {
        var parts = new List<string>();
        if (held.Count > 0) parts.Add("held " + string.Join(",", held));
        if (tapped.Count > 0) parts.Add("tapped " + string.Join(",", tapped));
        foreach (var a in axes) parts.Add(FormattableString.Invariant($"{a.Name}={a.Value}"));
        for (var k = 1; k < keysHeld.Length; k++)
        {
            if (keysHeld[k]) parts.Add("key " + (Key)k);
            if (keysTapped[k]) parts.Add("key-tap " + (Key)k);
        }
        foreach (var t in touches) parts.Add(FormattableString.Invariant($"touch {t.FingerId} {t.Phase} {t.Position.X},{t.Position.Y}"));
        if (mouse is { } m) parts.Add(FormattableString.Invariant($"mouse {m.X},{m.Y}"));
        if (controllers.Count > 0) parts.Add("controllers " + string.Join(",", controllers));
        return parts.Count == 0 ? "(nothing)" : string.Join("; ", parts);
    }

    private static int KeyIndex(Key key)
    {
        if (!Keys.IsValid(key)) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return (int)key;
    }

    private static bool SameSet(List<string> a, List<string> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var x in a)
        {
            if (!b.Contains(x)) return false;
        }
        return true;
    }
}
