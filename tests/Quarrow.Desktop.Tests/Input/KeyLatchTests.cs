using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Input;

namespace Quarrow.Desktop.Tests.Input;

public class KeyLatchTests
{
    [Fact]
    public void A_tap_between_two_frames_counts_for_exactly_one_frame()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.E);
        keys.Up(Keys.E);
        Assert.True(keys.IsDown(Keys.E));
        keys.FrameConsumed();
        Assert.False(keys.IsDown(Keys.E));
    }

    [Fact]
    public void A_held_key_stays_down_across_frames_until_released()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.W);
        keys.FrameConsumed();
        keys.FrameConsumed();
        Assert.True(keys.IsDown(Keys.W));
        Assert.Equal(new[] { Keys.W }, keys.Down());
        keys.Up(Keys.W);
        Assert.False(keys.IsDown(Keys.W));
    }

    [Fact]
    public void Losing_the_focus_releases_every_key()
    {
        var keys = new KeyLatch();
        keys.Down(Keys.A);
        keys.Down(Keys.Space);
        keys.Clear();
        Assert.Empty(keys.Down());
    }
}
