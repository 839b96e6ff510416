using System.Numerics;

namespace Quarrow.Engine.Input;

/// <summary>
/// Turns finger events (down, move, up, cancel) that arrive between frames into each frame's touches with their
/// phases: a finger that came down reads Began once, then Moved in frames it moved and Stationary in frames it did
/// not, and Ended (or Canceled) once after it lifted. A finger that comes down and lifts within one frame still shows
/// Began in that frame and Ended in the next. The program's mouse and the test scripts share it.
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Finger> fingers = new(10);
    private readonly bool byMouse;

    /// <param name="byMouse">The tracker follows a mouse button standing in for a finger; its touches say so.</param>
    public TouchTracker(bool byMouse = false) => this.byMouse = byMouse;

    private struct Finger
    {
        public int Id;
        public Vector2 Position;
        public bool BeganPending;
        public bool Moved;
        public TouchPhase? EndPending;
    }

    /// <summary>Fingers that are down or still have their last phase to show.</summary>
    public int Count => fingers.Count;

    public bool IsDown(int fingerId) => FindLive(fingerId) >= 0;

    /// <summary>A finger touched the screen at <paramref name="position"/> (pixels, origin bottom left).</summary>
    public void Down(int fingerId, Vector2 position)
    {
        if (FindLive(fingerId) >= 0) throw new InvalidOperationException($"Finger {fingerId} is already on the screen.");
        fingers.Add(new Finger { Id = fingerId, Position = position, BeganPending = true });
    }

    public void Move(int fingerId, Vector2 position)
    {
        var i = Live(fingerId);
        var f = fingers[i];
        if (f.Position == position) return;
        f.Position = position;
        f.Moved = true;
        fingers[i] = f;
    }

    public void Up(int fingerId) => Finish(fingerId, TouchPhase.Ended);

    /// <summary>The system took the finger away (a call came in); it shows Canceled, not Ended.</summary>
    public void Cancel(int fingerId) => Finish(fingerId, TouchPhase.Canceled);

    /// <summary>Writes this frame's touches into <paramref name="frame"/> and moves every finger on to its next phase.</summary>
    public void Sample(InputFrame frame)
    {
        var write = 0;
        for (var read = 0; read < fingers.Count; read++)
        {
            var f = fingers[read];
            if (ShownThisFrame(frame, f.Id))
            {
                // The same finger lifted and came down again within one frame: the new touch waits a frame.
                fingers[write++] = f;
                continue;
            }
            TouchPhase phase;
            var keep = true;
            if (f.BeganPending)
            {
                phase = TouchPhase.Began;
                f.BeganPending = false;
            }
            else if (f.EndPending is { } end)
            {
                phase = end;
                keep = false;
            }
            else
            {
                phase = f.Moved ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            f.Moved = false;
            frame.AddTouch(new Touch(f.Id, f.Position, phase, byMouse));
            if (keep) fingers[write++] = f;
        }
        fingers.RemoveRange(write, fingers.Count - write);
    }

    private void Finish(int fingerId, TouchPhase how)
    {
        var i = Live(fingerId);
        var f = fingers[i];
        f.EndPending = how;
        fingers[i] = f;
    }

    private int Live(int fingerId)
    {
        var i = FindLive(fingerId);
        if (i < 0) throw new InvalidOperationException($"Finger {fingerId} is not on the screen.");
        return i;
    }

    private int FindLive(int fingerId)
    {
        for (var i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId && fingers[i].EndPending == null) return i;
        }
        return -1;
    }

    private static bool ShownThisFrame(InputFrame frame, int fingerId)
    {
        var touches = frame.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].FingerId == fingerId) return true;
        }
        return false;
    }
}
