using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and game pads as the game's input. Keys come from the window's key events (taps
/// shorter than a frame are kept), the mouse is polled on every window update, the pads when a frame is sampled.
/// </summary>
internal sealed class DeviceInputSource : IInputSource
{
    /// <summary>How many pad slots are read.</summary>
    public const int PadSlots = 4;

    public const string KeyboardName = "Keyboard";

    private readonly KeyLatch keys;
    private readonly MouseFinger mouse = new();
    private readonly ActionMapper mapper;
    private readonly Bindings bindings;
    private readonly GamePadState[] pads = new GamePadState[PadSlots];
    private readonly string[] padNames = new string[PadSlots];
    private readonly Func<Control, bool> isHeld;
    private readonly Func<Control, bool> isTapped;

    public DeviceInputSource(KeyLatch keys, Bindings bindings)
    {
        this.keys = keys;
        this.bindings = bindings;
        mapper = new ActionMapper(bindings);
        isHeld = IsHeld;
        isTapped = IsTapped;
    }

    public MouseFinger Mouse => mouse;

    /// <summary>A touch screen's fingers; null where SDL cannot report them.</summary>
    public SdlFingers? Fingers { get; set; }

    /// <summary>The controls page's editor: a pad button it took to bind an action is not heard until let go.</summary>
    public ControlsEditor? Editor { get; set; }

    public void Sample(InputFrame frame)
    {
        var stick = System.Numerics.Vector2.Zero;
        var lastPad = -1;
        for (var i = 0; i < PadSlots; i++)
        {
            var caps = GamePad.GetCapabilities(i);
            pads[i] = caps.IsConnected ? GamePad.GetState(i) : default;
            padNames[i] = caps.IsConnected ? (string.IsNullOrEmpty(caps.DisplayName) ? "Game pad" : caps.DisplayName) : "";
            if (!caps.IsConnected) continue;
            lastPad = i;
            var s = pads[i].ThumbSticks.Left;
            stick += new System.Numerics.Vector2(s.X, s.Y);
        }
        mapper.Write(frame, isHeld, isTapped, stick);
        foreach (var key in keys.Held)
        {
            if (KeyNames.TryGet(key, out var k)) frame.HoldKey(k);
        }
        foreach (var key in keys.Tapped)
        {
            if (KeyNames.TryGet(key, out var k)) frame.TapKey(k);
        }
        mouse.Sample(frame);
        Fingers?.Sample(frame);
        // The keyboard counts as a controller, listed after the pads so the last name is always one that hears keys.
        for (var i = 0; i <= lastPad; i++) frame.AddController(padNames[i]);
        frame.AddController(KeyboardName);
    }

    private bool IsHeld(Control c)
    {
        if (!c.IsPadButton) return keys.IsHeld(c.AsKey);
        if (Editor != null && Editor.Swallowed(c.AsButton)) return false;
        foreach (var p in pads)
        {
            if (p.IsConnected && p.IsButtonDown(c.AsButton)) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a pad button bound to the screens' back is held on some pad now, read from the pads at once: a sponsor
    /// card asks while the game, and with it this source's sampling, stands still.
    /// </summary>
    public bool PadCancelHeld()
    {
        foreach (var c in bindings.For(Quarrow.Game.Setup.InputNames.Cancel))
        {
            if (!c.IsPadButton) continue;
            for (var i = 0; i < PadSlots; i++)
            {
                var p = GamePad.GetState(i);
                if (p.IsConnected && p.IsButtonDown(c.AsButton)) return true;
            }
        }
        return false;
    }

    private bool IsTapped(Control c) => !c.IsPadButton && keys.IsTapped(c.AsKey);
}
