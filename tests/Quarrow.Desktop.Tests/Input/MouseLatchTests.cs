/*
 * Checks the press tracking on its own, with no input frame: Poll takes the button, the point and
 * whether that point is in the picture, and Sample returns the phase for one frame. Sampling also
 * advances the state, so the order and number of calls matter.
 */
using Microsoft.Xna.Framework;
using Quarrow.Desktop.Input;
using Phase = Quarrow.Desktop.Input.MouseLatch.Phase;

namespace Quarrow.Desktop.Tests.Input;

public class MouseLatchTests
{
    private static readonly Point Here = new(100, 100);

    [Fact]
    public void A_press_held_over_frames_begins_moves_or_stays_and_ends()
    {
        var mouse = new MouseLatch();
        Assert.Equal(Phase.None, mouse.Sample());
        mouse.Poll(true, Here, inPicture: true);
        Assert.Equal(Phase.Began, mouse.Sample());
        // No poll came in between: the earlier Sample used up Began, and an unmoved press is now
        // Stationary.
        Assert.Equal(Phase.Stationary, mouse.Sample());
        mouse.Poll(true, new Point(120, 90), inPicture: true);
        Assert.Equal(Phase.Moved, mouse.Sample());
        mouse.Poll(false, new Point(120, 90), inPicture: true);
        Assert.Equal(Phase.Ended, mouse.Sample());
        Assert.Equal(Phase.None, mouse.Sample());
    }

    [Fact]
    public void A_click_between_two_frames_is_a_press_in_one_frame_and_a_release_in_the_next()
    {
        var mouse = new MouseLatch();
        mouse.Poll(true, Here, inPicture: true);
        // Began is still unread when the button comes up, so the release is held back for the
        // second sample.
        mouse.Poll(false, Here, inPicture: true);
        Assert.Equal(Phase.Began, mouse.Sample());
        Assert.Equal(Phase.Ended, mouse.Sample());
        Assert.Equal(Phase.None, mouse.Sample());
    }

    [Fact]
    public void A_press_that_starts_off_the_picture_is_no_touch_even_when_dragged_onto_it()
    {
        var mouse = new MouseLatch();
        // Where the press starts decides for its whole length, so moving into the picture later
        // with the button still down changes nothing.
        mouse.Poll(true, new Point(5, 5), inPicture: false);
        Assert.Equal(Phase.None, mouse.Sample());
        mouse.Poll(true, Here, inPicture: true);
        Assert.Equal(Phase.None, mouse.Sample());
    }

    [Fact]
    public void Losing_the_focus_lifts_the_finger()
    {
        var mouse = new MouseLatch();
        mouse.Poll(true, Here, inPicture: true);
        Assert.Equal(Phase.Began, mouse.Sample());
        mouse.Release();
        // A release without a poll still gives Ended, so a reader that saw Began also sees the
        // press finish.
        Assert.Equal(Phase.Ended, mouse.Sample());
    }
}
