/*
 * Checks the flag that says whether the player uses touch, by letting one or two devices act and
 * reading the flag after the frames that follow. The scripted cases set the flag by hand between
 * two steps, so each starts from a known value. The last test uses a source of its own, whose
 * touches are marked as made by the mouse.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

/// <summary>Whether the player plays by touch follows the last device that did something, frame by frame.</summary>
public class TouchUseTests
{
    private static readonly Vector2 Somewhere = new(100f, 100f);

    // Each case starts from the opposite of what it expects, lets the script act from frame 2 and reads frame 3.
    public static TheoryData<string, bool, Action<ScriptedInputSource>, bool> Cases => new()
    {
        { "a finger comes down", false, s => s.TouchDown(1, Somewhere), true },
        { "a key goes down", true, s => s.PressKey(Key.A), false },
        { "a key tapped within a frame", true, s => s.TapKey(Key.Escape), false },
        { "a pad or key button goes down", true, s => s.Press("Fire"), false },
        { "a stick pushed past half", true, s => s.SetAxis("Horizontal", -0.8f), false },
        { "a stick resting with drift", true, s => s.SetAxis("Horizontal", 0.2f), true },
        { "the mouse moves", true, s => s.MoveMouse(Somewhere + new Vector2(40f, 0f)), false },
        { "the mouse stands still", true, _ => { }, true },
        { "the mouse leaves the picture", true, s => s.MoveMouse(null), true },
        { "the pointer follows a finger that is down", true, s => s.TouchDown(1, Somewhere).MoveMouse(Somewhere + new Vector2(40f, 0f)), true },
        { "a finger and a key in one frame: the finger wins", false, s => s.TouchDown(1, Somewhere).PressKey(Key.A), true },
    };

    /// <summary>
    /// Where the values before and after are equal, the case shows that the device did not count,
    /// such as a stick at 0.2 or a mouse at rest.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_last_device_used_decides_whether_touch_is_in_use(string what, bool before, Action<ScriptedInputSource> act, bool expected)
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        // The pointer needs a position from frame 1, so that later frames can tell moving from
        // standing still. The flag is set only after that step, so this first sample cannot
        // overrule it.
        run.Input.MoveMouse(Somewhere);
        run.Step(1);
        run.InputModule.TouchInUse = before;
        act(run.Input);
        run.Step(2);
        Assert.True(expected == run.InputModule.TouchInUse, what);
    }

    [Fact]
    public void The_mouse_button_standing_in_for_a_finger_does_not_count_as_touch()
    {
        using var run = new HeadlessRunner();
        var mouse = new TouchTracker(byMouse: true);
        run.UseInput(new MouseOnly(mouse));
        run.Load("T", _ => { });
        run.InputModule.TouchInUse = true;
        mouse.Down(0, Somewhere);
        run.Step(1);
        Assert.True(run.InputModule.Touches[0].ByMouse);
        Assert.False(run.InputModule.TouchInUse);
    }

    /// <summary>
    /// Passes on the tracker's touches and nothing else, so only the touch marked as the mouse's
    /// can have switched the flag off.
    /// </summary>
    private sealed class MouseOnly(TouchTracker mouse) : IInputSource
    {
        public void Sample(InputFrame frame) => mouse.Sample(frame);
    }
}
