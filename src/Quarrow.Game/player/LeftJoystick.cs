using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Player;

/// <summary>
/// The on-screen movement stick: a background image whose first child is the knob. A finger pressing or dragging on
/// the background gives a direction of length at most 1, measured from the background's centre, and the knob follows
/// it within the rim. The background is pivoted on its bottom-right corner before the first frame, where it stays.
/// </summary>
public sealed class LeftJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Divisor of the knob's travel: at full input the knob's centre moves a width (and height) over this.</summary>
    public int joystickHandleDistance = 4;

    /// <summary>True while a pointer presses or drags the background.</summary>
    [NotData] public bool touched;

    [NotData] public Image? bgImage;

    [NotData] public Image? joystickKnobImage;

    /// <summary>The current input: z is always 0, the length at most 1.</summary>
    [NotData] public Vector3 inputVector;

    /// <summary>The input before its length was limited.</summary>
    [NotData] public Vector3 unNormalizedInput;

    [NotData] public Vector3[] fourCornersArray = new Vector3[4];

    /// <summary>The background's bottom-right corner at the start, in screen pixels.</summary>
    [NotData] public Vector2 bgImageStartPosition;

    private RectTransform? bgRect;
    private RectTransform? knobRect;

    protected override void OnFirstFrame()
    {
        var own = GetComponent<Image>();
        var knobObject = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        var knob = knobObject?.GetComponent<Image>();
        if (own == null) Log.Error("There is no joystick image attached to this script.");
        if (knob == null) Log.Error("There is no joystick handle image attached to this script.");
        if (own == null || knob == null) return;

        bgImage = own;
        joystickKnobImage = knob;
        bgRect = GetComponent<RectTransform>();
        knobRect = knobObject!.GetComponent<RectTransform>();
        if (bgRect == null) return;
        bgRect.GetWorldCorners(fourCornersArray);
        bgImageStartPosition = new Vector2(fourCornersArray[3].X, fourCornersArray[3].Y);
        bgRect.Pivot = new Vector2(1f, 0f);
        bgRect.AnchorMin = Vector2.Zero;
        bgRect.AnchorMax = Vector2.Zero;
        bgRect.Position = new Vector3(bgImageStartPosition, 0f);
    }

    /// <summary>The input direction (x, y, 0), read by the player every physics step.</summary>
    public Vector3 GetInputDirection() => new(inputVector.X, inputVector.Y, 0f);

    public void OnPointerDown(PointerEvent pointer) => OnDrag(pointer);

    public void OnDrag(PointerEvent pointer)
    {
        touched = true;
        if (bgRect == null || !bgRect.TryScreenToLocal(pointer.Position, out var p)) return;
        var size = bgRect.Size;
        if (size.X == 0f || size.Y == 0f) return;
        // With the pivot on the bottom-right corner a point inside gives x in -1..0 and y in 0..1.
        p.X /= size.X;
        p.Y /= size.Y;
        inputVector = new Vector3(p.X * 2f + 1f, p.Y * 2f - 1f, 0f);
        unNormalizedInput = inputVector;
        var length = inputVector.Length();
        if (length > 1f) inputVector /= length;
        if (knobRect != null)
        {
            knobRect.AnchoredPosition = new Vector2(inputVector.X * size.X / joystickHandleDistance, inputVector.Y * size.Y / joystickHandleDistance);
        }
    }

    public void OnPointerUp(PointerEvent pointer)
    {
        touched = false;
        inputVector = Vector3.Zero;
        if (knobRect != null) knobRect.AnchoredPosition = Vector2.Zero;
    }
}
