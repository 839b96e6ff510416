using Microsoft.Xna.Framework;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The mouse's left button as a finger on the screen. The window polls it on every update, more often than the game
/// steps, and a click that starts and ends between two frames still reaches the game: down in one frame, up in the
/// next.
/// </summary>
internal sealed class MouseLatch
{
    private bool buttonWasDown;
    private bool pressed;
    private bool pressedSinceFrame;
    private bool fingerDown;
    private Point position;
    private Point lastSampled;

    /// <summary>Where the pointer is, in window pixels (origin top left).</summary>
    public Point Position => position;

    /// <summary>One poll of the device; <paramref name="inPicture"/> says whether the point is on the game's picture.</summary>
    public void Poll(bool buttonDown, Point at, bool inPicture)
    {
        position = at;
        if (buttonDown && !buttonWasDown && inPicture)
        {
            pressed = true;
            pressedSinceFrame = true;
        }
        else if (!buttonDown)
        {
            pressed = false;
        }
        buttonWasDown = buttonDown;
    }

    public enum Phase
    {
        None,
        Began,
        Moved,
        Stationary,
        Ended,
    }

    /// <summary>The finger's phase for the coming frame; call once per frame.</summary>
    public Phase Sample()
    {
        Phase phase;
        if (!fingerDown)
        {
            if (pressed || pressedSinceFrame)
            {
                fingerDown = true;
                phase = Phase.Began;
            }
            else
            {
                phase = Phase.None;
            }
        }
        else if (!pressed)
        {
            fingerDown = false;
            phase = Phase.Ended;
        }
        else
        {
            phase = position == lastSampled ? Phase.Stationary : Phase.Moved;
        }
        pressedSinceFrame = false;
        lastSampled = position;
        return phase;
    }

    /// <summary>The window lost the focus: a finger still down is lifted at the next frame.</summary>
    public void Release()
    {
        pressed = false;
        pressedSinceFrame = false;
    }
}
