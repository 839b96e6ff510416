/*
 * Checks how mouse polls become a single touch in the input frame. Poll may run several times
 * between frames and takes the position, or null when the pointer is off the picture; Sample runs
 * once a frame, writes the current phase and moves the touch on.
 */
using System.Numerics;
using Quarrow.Desktop.Input;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Tests.Input;

public class MouseFingerTests
{
    private static readonly Vector2 Here = new(100, 100);

    /// <summary>
    /// Samples into a new frame, so a touch can't linger from the last one; null means no touch,
    /// and more than one fails.
    /// </summary>
    private static TouchPhase? Sample(MouseFinger mouse)
    {
        var frame = new InputFrame();
        mouse.Sample(frame);
        return frame.Touches.Count == 0 ? null : Assert.Single(frame.Touches).Phase;
    }

    [Fact]
    public void A_press_held_over_frames_begins_moves_or_stays_and_ends()
    {
        var mouse = new MouseFinger();
        Assert.Null(Sample(mouse));
        mouse.Poll(true, Here);
        Assert.Equal(TouchPhase.Began, Sample(mouse));
        mouse.Poll(true, Here);
        Assert.Equal(TouchPhase.Stationary, Sample(mouse));
        mouse.Poll(true, new Vector2(120, 90));
        Assert.Equal(TouchPhase.Moved, Sample(mouse));
        mouse.Poll(false, new Vector2(120, 90));
        Assert.Equal(TouchPhase.Ended, Sample(mouse));
        Assert.Null(Sample(mouse));
    }

    [Fact]
    public void A_click_between_two_frames_is_down_in_one_frame_and_up_in_the_next()
    {
        var mouse = new MouseFinger();
        mouse.Poll(true, Here);
        // The release comes before any sample. It has to wait a frame, or the click would vanish
        // or end without having begun.
        mouse.Poll(false, Here);
        Assert.Equal(TouchPhase.Began, Sample(mouse));
        Assert.Equal(TouchPhase.Ended, Sample(mouse));
        Assert.Null(Sample(mouse));
    }

    [Fact]
    public void A_press_that_starts_off_the_picture_is_no_touch_even_when_dragged_onto_it()
    {
        var mouse = new MouseFinger();
        mouse.Poll(true, null);
        Assert.Null(Sample(mouse));
        mouse.Poll(true, Here);
        Assert.Null(Sample(mouse));
        // The button must come up before a press can count: the drag stays ignored, and only the
        // next press on the picture begins a touch.
        mouse.Poll(false, Here);
        mouse.Poll(true, Here);
        Assert.Equal(TouchPhase.Began, Sample(mouse));
    }

    [Fact]
    public void Losing_the_focus_takes_the_finger_away()
    {
        var mouse = new MouseFinger();
        mouse.Poll(true, Here);
        Assert.Equal(TouchPhase.Began, Sample(mouse));
        mouse.Release();
        // Canceled, not Ended, keeps a lost focus distinct from a finger lifted on purpose; the
        // touch is gone a frame later.
        Assert.Equal(TouchPhase.Canceled, Sample(mouse));
        Assert.Null(Sample(mouse));
    }
}
