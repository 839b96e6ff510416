using Microsoft.Xna.Framework;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The mouse's left button as a finger on the screen. The window polls it on every update, more often than the game
/// steps, so a click shorter than a frame still reaches the game (the tracker shows it down in one frame and up in
/// the next). A press that starts off the game's picture is no touch at all, even when dragged onto it.
/// </summary>
internal sealed class MouseFinger
{
    public const int FingerId = 0;

    private readonly TouchTracker tracker = new(byMouse: true);
    private bool buttonWasDown;
    private bool fingerDown;
    private System.Numerics.Vector2 last;
    private System.Numerics.Vector2? over;

    /// <summary>One poll: the button's state and the pointer in screen space, or null where it is off the picture.</summary>
    public void Poll(bool buttonDown, System.Numerics.Vector2? screenPoint)
    {
        over = screenPoint;
        if (buttonDown && !buttonWasDown && screenPoint is { } start)
        {
            tracker.Down(FingerId, start);
            fingerDown = true;
            last = start;
        }
        else if (buttonDown && fingerDown && screenPoint is { } at && at != last)
        {
            tracker.Move(FingerId, at);
            last = at;
        }
        else if (!buttonDown && fingerDown)
        {
            tracker.Up(FingerId);
            fingerDown = false;
        }
        buttonWasDown = buttonDown;
    }

    /// <summary>The window lost the focus: a finger still down is taken away.</summary>
    public void Release()
    {
        over = null;
        if (fingerDown) tracker.Cancel(FingerId);
        fingerDown = false;
    }

    public void Sample(InputFrame frame)
    {
        tracker.Sample(frame);
        frame.SetMouse(over);
    }
}
