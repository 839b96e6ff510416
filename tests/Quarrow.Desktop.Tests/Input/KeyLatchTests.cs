/*
 * Checks that key events arriving between frames are kept until a frame has read them. Down and Up
 * record events, the queries report held and tapped keys, and FrameConsumed ends the frame by
 * dropping the taps but not the held keys.
 */
using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Input;

namespace Quarrow.Desktop.Tests.Input;

public class KeyLatchTests
{
    [Fact]
    public void A_tap_between_two_frames_is_a_tap_for_exactly_one_frame()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.E);
        keys.Up(Keys.E);
        Assert.True(keys.IsTapped(Keys.E));
        Assert.False(keys.IsHeld(Keys.E));
        Assert.Equal(new[] { Keys.E }, keys.Tapped);
        keys.FrameConsumed();
        Assert.False(keys.IsTapped(Keys.E));
        Assert.Empty(keys.Tapped);
    }

    [Fact]
    public void A_held_key_is_held_not_tapped_across_frames_until_released()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.W);
        Assert.False(keys.IsTapped(Keys.W));
        keys.FrameConsumed();
        keys.FrameConsumed();
        Assert.True(keys.IsHeld(Keys.W));
        // Frames have already seen W as held, so letting it go must not add a tap, which would act
        // as a second press.
        keys.Up(Keys.W);
        Assert.False(keys.IsHeld(Keys.W));
        Assert.False(keys.IsTapped(Keys.W));
    }

    [Fact]
    public void The_repeats_of_a_held_key_are_no_tap_when_it_is_let_go()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.Space);
        keys.FrameConsumed();
        // Further Down events without an Up are key repeats; counting them as new presses would
        // turn the release into a tap.
        keys.Down(Keys.Space);
        keys.Down(Keys.Space);
        keys.Up(Keys.Space);
        Assert.False(keys.IsTapped(Keys.Space));
        Assert.Empty(keys.Tapped);
    }

    [Fact]
    public void Losing_the_focus_releases_every_key()
    {
        var keys = new KeyLatch();
        // A is still held and Space is a waiting tap, so Clear has to empty both collections.
        keys.Down(Keys.A);
        keys.Down(Keys.Space);
        keys.Up(Keys.Space);
        keys.Clear();
        Assert.Empty(keys.Held);
        Assert.Empty(keys.Tapped);
    }
}
