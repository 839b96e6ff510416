namespace Quarrow.Engine.Input;

/// <summary>
/// The input of one simulation, sampled once at the start of every frame so that every handler of the frame, in
/// every physics step and every frame pass, sees the same input. Buttons are read by name (held, went down, went up
/// this frame) and answer for the devices and for the on-screen buttons of the same name together; axes by name
/// (-1 to 1); keys; touches; and the connected controllers, among which the program lists the keyboard.
/// </summary>
public sealed class InputModule : ISimulationModule
{
    private readonly Simulation sim;
    private readonly InputFrame frame = new();
    private readonly DeviceButtons buttons = new();
    private readonly OnScreenButtons onScreen = new();
    private readonly bool[] keyHeld = new bool[Keys.Count];
    private readonly bool[] keyDown = new bool[Keys.Count];
    private readonly bool[] keyUp = new bool[Keys.Count];
    private readonly List<bool> pendingPauses = new(2);
    private readonly List<int> unheardFingers = new(2);
    private TouchUse touchUse = new() { InUse = true };
    private bool settlePending;

    public InputModule(Simulation simulation, IInputSource? source = null)
    {
        sim = simulation;
        Source = source ?? NullInputSource.Instance;
    }

    /// <summary>Where input comes from; a replacement is first asked at the next frame.</summary>
    public IInputSource Source { get; set; }

    /// <summary>What was sampled for this frame. Read it; do not change it.</summary>
    public InputFrame Sampled => frame;

    /// <summary>Frames sampled so far.</summary>
    public int FramesSampled { get; private set; }

    /// <summary>
    /// When set, the first frame after a scene load hears nothing new: what is held then reads as held but not as gone
    /// down (nor up), taps are dropped, and a finger on the screen is not heard until it lifts. The desktop program
    /// sets it because there a scene is built while a loading screen shows, and a press made meanwhile was meant for
    /// no scene; tests that press in a scene's first frame leave it off.
    /// </summary>
    public bool LoadsSettleInput { get; set; }

    // Buttons.

    /// <summary>The button is down on a device or on the screen.</summary>
    public bool GetButton(string name) => buttons.Held(name) || onScreen.Held(name);

    /// <summary>The button went down this frame, on a device or on the screen.</summary>
    public bool GetButtonDown(string name) => buttons.Down(name) || onScreen.Down(name);

    /// <summary>The button came up this frame, on a device or on the screen.</summary>
    public bool GetButtonUp(string name) => buttons.Up(name) || onScreen.Up(name);

    /// <summary>The on-screen button alone is down (a device button of the same name does not count).</summary>
    public bool GetOnScreenButton(string name) => onScreen.Held(name);

    /// <summary>The on-screen button alone went down this frame: for code that answers a tap on the screen, not a key.</summary>
    public bool GetOnScreenButtonDown(string name) => onScreen.Down(name);

    public bool GetOnScreenButtonUp(string name) => onScreen.Up(name);

    /// <summary>Presses the on-screen button <paramref name="name"/>; it reads as down from the next frame on.</summary>
    public void PressOnScreenButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        onScreen.Press(name);
    }

    /// <summary>Lets go of the on-screen button <paramref name="name"/>; it reads as up in the next frame.</summary>
    public void ReleaseOnScreenButton(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        onScreen.Release(name);
    }

    /// <summary>Lets go of every on-screen button (a scene change takes the screen away).</summary>
    public void ReleaseAllOnScreenButtons() => onScreen.ReleaseAll();

    // Axes.

    /// <summary>The axis value as the device gives it, -1 to 1; 0 for an axis nothing sets.</summary>
    public float GetAxisRaw(string name) => frame.Axis(name);

    // Keys.

    public bool GetKey(Key key) => Keys.IsValid(key) && keyHeld[(int)key];
    public bool GetKeyDown(Key key) => Keys.IsValid(key) && keyDown[(int)key];
    public bool GetKeyUp(Key key) => Keys.IsValid(key) && keyUp[(int)key];

    // Touches and controllers.

    public int TouchCount => frame.Touches.Count;

    public Touch GetTouch(int index) => frame.Touches[index];

    /// <summary>The fingers on the screen this frame, in the order they came down.</summary>
    public IReadOnlyList<Touch> Touches => frame.Touches;

    /// <summary>Where the mouse pointer is over the screen this frame (pressed or not); null without one.</summary>
    public System.Numerics.Vector2? MousePosition => frame.Mouse;

    /// <summary>
    /// True while the player plays by touch: a finger coming down sets it; a key, a pad button or stick, or the mouse
    /// clears it. The interface shows its touch controls only while it holds. It starts true, as on a phone; the
    /// desktop program starts it false.
    /// </summary>
    public bool TouchInUse
    {
        get => touchUse.InUse;
        set => touchUse.InUse = value;
    }

    /// <summary>Names of the connected controllers; an empty name is a slot whose pad went away.</summary>
    public IReadOnlyList<string> ConnectedControllers => frame.Controllers;

    // The frame.

    void ISimulationModule.BeginFrame()
    {
        frame.ClearInput();
        frame.ClearPauses();
        foreach (var p in pendingPauses) frame.NotePause(p);
        pendingPauses.Clear();
        frame.FrameSeconds = sim.Time.UnscaledDeltaTime;
        var settle = settlePending;
        settlePending = false;
        try
        {
            Source.Sample(frame);
        }
        finally
        {
            // Even a source that failed halfway leaves consistent flags behind.
            HearFingers(settle);
            Derive(settle);
        }
    }

    void ISimulationModule.ApplicationPause(bool paused) => pendingPauses.Add(paused);

    // The screen that held a pressed button is gone with the old scene; its button must not stay down forever.
    void ISimulationModule.SceneLoaded(string name)
    {
        onScreen.ReleaseAll();
        if (LoadsSettleInput) settlePending = true;
    }

    /// <summary>
    /// Leaves out of the frame the fingers that were on the screen when a scene went live, until each lifts; recordings
    /// keep them, so a replay leaves out the same ones.
    /// </summary>
    private void HearFingers(bool settle)
    {
        if (!settle && unheardFingers.Count == 0) return;
        var touches = frame.Touches;
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            var lifted = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (settle)
            {
                if (!lifted) unheardFingers.Add(t.FingerId);
            }
            else if (!unheardFingers.Contains(t.FingerId))
            {
                continue;
            }
            else if (lifted)
            {
                unheardFingers.Remove(t.FingerId);
            }
            frame.RemoveTouchAt(i);
        }
    }

    private void Derive(bool settle)
    {
        FramesSampled++;
        buttons.Sample(frame.HeldButtons, frame.TappedButtons, settle);
        onScreen.Sample();
        var keyWentDown = false;
        for (var k = 1; k < keyHeld.Length; k++)
        {
            var key = (Key)k;
            var was = keyHeld[k];
            var now = frame.IsKeyHeld(key);
            var tap = frame.IsKeyTapped(key);
            keyHeld[k] = now;
            keyDown[k] = !settle && ((now && !was) || tap);
            keyUp[k] = !settle && ((!now && was) || tap);
            keyWentDown |= keyDown[k];
        }
        touchUse.Judge(frame, buttons.AnyDown, keyWentDown);
    }
}
