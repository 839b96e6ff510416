using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// Shows the movement stick when a finger comes down on the left half of the screen and hides it when that finger
/// lifts (unless it always shows). A pinned stick shows only for a touch on it; an unpinned one first jumps to centre
/// itself under the finger, kept on the left half and on the screen.
/// </summary>
public sealed class LeftJoystickTouchContoller : Component
{
    /// <summary>The stick's background, the object carrying <see cref="LeftJoystick"/>.</summary>
    public Image? leftJoystickBackgroundImage;

    /// <summary>The stick stays visible with no finger down; otherwise it shows only while its finger is down.</summary>
    public bool leftJoyStickAlwaysVisible;

    [NotData] public Image? leftJoystickHandleImage;

    [NotData] public LeftJoystick? leftJoystick;

    /// <summary>Finger id of the last touch that began on the left half of the screen.</summary>
    [NotData] public int leftSideFingerID;

    /// <summary>Where the background moves when it jumps under a finger.</summary>
    [NotData] public Vector3 currentPosition;

    // Looked up at the first step that needs them rather than at every step.
    private InputModule? input;
    private Display? screen;

    protected override void OnFirstFrame()
    {
        leftJoystick = leftJoystickBackgroundImage?.GetComponent<LeftJoystick>();
        if (leftJoystick == null)
        {
            Log.Error("There is no LeftJoystick script attached to the Left Joystick game object.");
        }
        else
        {
            leftJoystickBackgroundImage!.Enabled = leftJoyStickAlwaysVisible;
        }
        var knob = KnobOf(leftJoystickBackgroundImage);
        if (knob == null)
        {
            Log.Error("There is no left joystick handle image attached to this script.");
            return;
        }
        leftJoystickHandleImage = knob;
        knob.Enabled = leftJoyStickAlwaysVisible;
    }

    protected override void OnPhysicsStep()
    {
        var background = leftJoystickBackgroundImage;
        if (background == null) return;
        var input = this.input ??= Simulation.Input();
        var screen = this.screen ??= Display.Of(Simulation);
        var halfWidth = screen.Width / 2;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && touch.Position.X < halfWidth)
            {
                leftSideFingerID = touch.FingerId;
                var state = GlobalControl.Of(Simulation);
                if (state == null || state.joystickStaysInFixedPosition) ShowIfTouched(background, touch.Position);
                else JumpUnder(background, touch.Position, halfWidth, screen.Height);
            }
            if (touch.Phase == TouchPhase.Ended && touch.FingerId == leftSideFingerID)
            {
                Show(background, leftJoyStickAlwaysVisible);
            }
        }
    }

    private void ShowIfTouched(Image background, Vector2 at)
    {
        var rect = background.Rect;
        if (rect == null) return;
        var corner = rect.Position;
        var size = ScreenSize(rect);
        if (at.X >= corner.X - size.X && at.X <= corner.X && at.Y >= corner.Y && at.Y <= corner.Y + size.Y) Show(background, true);
    }

    private void JumpUnder(Image background, Vector2 at, int halfWidth, int screenHeight)
    {
        var rect = background.Rect;
        if (rect == null) return;
        var size = ScreenSize(rect);
        currentPosition = rect.Position;
        // The background hangs from its bottom-right corner: half a width right and half a height down centres it.
        var x = Math.Clamp(at.X + size.X * 0.5f, size.X, MathF.Max(size.X, halfWidth));
        var y = Math.Clamp(at.Y - size.Y * 0.5f, 0f, MathF.Max(0f, screenHeight - size.Y));
        currentPosition = new Vector3(x, y, currentPosition.Z);
        rect.Position = currentPosition;
        Show(background, true);
    }

    private static void Show(Image background, bool visible)
    {
        background.Enabled = visible;
        var knob = KnobOf(background);
        if (knob != null) knob.Enabled = visible;
    }

    // The stick's size as it stands on the screen: touches are in screen pixels, the rectangle in canvas units.
    private static Vector2 ScreenSize(RectTransform rect)
    {
        var s = rect.Transform.LossyScale;
        return rect.Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static Image? KnobOf(Image? background)
    {
        var t = background?.Transform;
        return t != null && t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<Image>() : null;
    }
}
