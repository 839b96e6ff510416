using System.Numerics;

namespace Quarrow.Engine.Input;

/// <summary>
/// Whether the player plays by touch, judged from what each frame's input shows: a finger coming down says yes; a
/// key or device button going down, a stick or key pushed past half an axis, or the mouse moving or pressing says no.
/// A frame with none of these leaves the answer as it was. The mouse moving while a finger is down does not count:
/// some systems drag the pointer along with the finger.
/// </summary>
internal struct TouchUse
{
    /// <summary>How far an axis must be pushed to count as used, so a pad's resting drift says nothing.</summary>
    public const float AxisUse = 0.5f;

    private Vector2? lastMouse;

    public bool InUse;

    public void Judge(InputFrame frame, bool buttonWentDown, bool keyWentDown)
    {
        var fingerDown = false;
        var fingerBegan = false;
        var mousePressed = false;
        var touches = frame.Touches;
        // Index loops: this runs every frame and must not allocate an enumerator.
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.ByMouse)
            {
                mousePressed |= t.Phase == TouchPhase.Began;
                continue;
            }
            fingerDown |= t.IsDown;
            fingerBegan |= t.Phase == TouchPhase.Began;
        }
        var mouse = frame.Mouse;
        var mouseMoved = mouse != null && lastMouse != null && mouse != lastMouse && !fingerDown;
        lastMouse = mouse;
        if (fingerBegan)
        {
            InUse = true;
            return;
        }
        if (buttonWentDown || keyWentDown || mousePressed || mouseMoved || AxisPushed(frame)) InUse = false;
    }

    private static bool AxisPushed(InputFrame frame)
    {
        var axes = frame.Axes;
        for (var i = 0; i < axes.Count; i++)
        {
            if (MathF.Abs(axes[i].Value) >= AxisUse) return true;
        }
        return false;
    }
}
