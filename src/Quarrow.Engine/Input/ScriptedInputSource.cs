using System.Numerics;

namespace Quarrow.Engine.Input;

/// <summary>
/// Input written by a test, frame by frame: press, hold for some frames, release or tap buttons and keys, set axes,
/// put fingers down, move and lift them, list controllers. A change made before a frame is what that frame samples;
/// <see cref="At"/> queues changes for a later frame. What is pressed stays pressed until released.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly List<string> held = new();
    private readonly List<string> taps = new();
    private readonly List<AxisValue> axes = new();
    private readonly HashSet<Key> keys = new();
    private readonly HashSet<Key> keyTaps = new();
    private readonly List<string> controllers = new();
    private readonly TouchTracker touches = new();
    private readonly SortedDictionary<int, List<Action<ScriptedInputSource>>> planned = new();

    private bool sampling;

    /// <summary>The number of the last frame sampled (0 before the first).</summary>
    public int Frame { get; private set; }

    private Vector2? mouse;

    // The frame the next change lands in: inside a planned change that is the frame being sampled.
    private int Upcoming => sampling ? Frame : Frame + 1;

    /// <summary>Runs <paramref name="change"/> just before frame <paramref name="frame"/> (1 for the first) samples.</summary>
    public ScriptedInputSource At(int frame, Action<ScriptedInputSource> change)
    {
        if (frame <= Frame) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Frame {Frame} has already been sampled.");
        if (!planned.TryGetValue(frame, out var list)) planned[frame] = list = new List<Action<ScriptedInputSource>>();
        list.Add(change);
        return this;
    }

    /// <summary>The button goes down in the next frame and stays down until released.</summary>
    public ScriptedInputSource Press(string button)
    {
        if (!held.Contains(button)) held.Add(button);
        return this;
    }

    public ScriptedInputSource Release(string button)
    {
        held.Remove(button);
        return this;
    }

    /// <summary>Holds the button for <paramref name="frames"/> frames from the next one; it comes up in the frame after.</summary>
    public ScriptedInputSource Hold(string button, int frames)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A button is held for at least one frame.");
        Press(button);
        return At(Upcoming + frames, s => s.Release(button));
    }

    /// <summary>The button goes down and comes up again before the next frame samples (a press shorter than a frame).</summary>
    public ScriptedInputSource Tap(string button)
    {
        if (!taps.Contains(button)) taps.Add(button);
        return this;
    }

    /// <summary>Sets an axis from the next frame on, until set again.</summary>
    public ScriptedInputSource SetAxis(string axis, float value)
    {
        for (var i = 0; i < axes.Count; i++)
        {
            if (axes[i].Name != axis) continue;
            axes[i] = new AxisValue(axis, value);
            return this;
        }
        axes.Add(new AxisValue(axis, value));
        return this;
    }

    public ScriptedInputSource PressKey(Key key)
    {
        keys.Add(key);
        return this;
    }

    public ScriptedInputSource ReleaseKey(Key key)
    {
        keys.Remove(key);
        return this;
    }

    public ScriptedInputSource TapKey(Key key)
    {
        keyTaps.Add(key);
        return this;
    }

    public ScriptedInputSource TouchDown(int finger, Vector2 position)
    {
        touches.Down(finger, position);
        return this;
    }

    public ScriptedInputSource TouchMove(int finger, Vector2 position)
    {
        touches.Move(finger, position);
        return this;
    }

    public ScriptedInputSource TouchUp(int finger)
    {
        touches.Up(finger);
        return this;
    }

    public ScriptedInputSource TouchCancel(int finger)
    {
        touches.Cancel(finger);
        return this;
    }

    /// <summary>Puts the mouse pointer at a screen point from the next frame on (null: off the picture).</summary>
    public ScriptedInputSource MoveMouse(Vector2? at)
    {
        mouse = at;
        return this;
    }

    /// <summary>The controllers listed from the next frame on, in this order ("" for a slot whose pad went away).</summary>
    public ScriptedInputSource SetControllers(params string[] names)
    {
        controllers.Clear();
        controllers.AddRange(names);
        return this;
    }

    public void Sample(InputFrame frame)
    {
        Frame++;
        if (planned.Count > 0 && planned.TryGetValue(Frame, out var changes))
        {
            planned.Remove(Frame);
            sampling = true;
            try
            {
                foreach (var c in changes) c(this);
            }
            finally
            {
                sampling = false;
            }
        }
        foreach (var b in held) frame.HoldButton(b);
        foreach (var b in taps) frame.TapButton(b);
        taps.Clear();
        foreach (var a in axes) frame.SetAxis(a.Name, a.Value);
        foreach (var k in keys) frame.HoldKey(k);
        foreach (var k in keyTaps) frame.TapKey(k);
        keyTaps.Clear();
        touches.Sample(frame);
        foreach (var c in controllers) frame.AddController(c);
        frame.SetMouse(mouse);
    }
}
