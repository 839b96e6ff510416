using System.Numerics;

namespace Quarrow.Engine.Input;

/// <summary>Where a finger is in its touch: it came down, moved, held still, lifted, or the system took it away.</summary>
public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>
/// One finger on the screen in one frame. <see cref="Position"/> is in window pixels with the origin at the bottom
/// left and y up. On the desktop the mouse's left button is a finger too, marked <see cref="ByMouse"/>: it presses
/// what a finger presses, but it is no sign that the player plays by touch.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase, bool ByMouse = false)
{
    /// <summary>The finger is still on the screen after this frame.</summary>
    public bool IsDown => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
