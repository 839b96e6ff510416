using Microsoft.Xna.Framework;
using Quarrow.Desktop.Window;

namespace Quarrow.Desktop.Tests.Window;

public class ScreenLayoutTests
{
    [Theory]
    [InlineData(1280, 720, 2, 0, 0)]
    [InlineData(1920, 1080, 3, 0, 0)]
    [InlineData(1920, 1200, 3, 0, 60)]
    [InlineData(2560, 1080, 3, 320, 0)]
    [InlineData(1366, 768, 2, 43, 24)]
    [InlineData(3840, 2160, 6, 0, 0)]
    [InlineData(700, 2000, 1, 30, 820)]
    public void The_world_is_scaled_by_the_largest_whole_factor_and_centred(int w, int h, int scale, int x, int y)
    {
        var layout = ScreenLayout.For(w, h);
        Assert.Equal(scale, layout.WorldScale);
        Assert.Equal(new Rectangle(x, y, 640 * scale, 360 * scale), layout.World);
    }

    [Fact]
    public void A_window_smaller_than_the_virtual_screen_shrinks_the_world_to_fit()
    {
        var layout = ScreenLayout.For(320, 240);
        Assert.Equal(0.5f, layout.WorldScale);
        Assert.Equal(new Rectangle(0, 30, 320, 180), layout.World);
    }

    [Fact]
    public void Window_pixels_become_picture_pixels_from_the_bottom_left_and_the_bars_are_off_screen()
    {
        var exact = ScreenLayout.For(1280, 720);
        Assert.Equal(new System.Numerics.Vector2(0, 719), exact.ToScreenSpace(new Point(0, 0)));
        Assert.Equal(new System.Numerics.Vector2(1279, 0), exact.ToScreenSpace(new Point(1279, 719)));
        // 1366x768 shows a 1280x720 picture 43 pixels in from the left and 24 down from the top.
        var barred = ScreenLayout.For(1366, 768);
        Assert.Equal(new System.Numerics.Vector2(0, 719), barred.ToScreenSpace(new Point(43, 24)));
        Assert.Equal(new System.Numerics.Vector2(1279, 0), barred.ToScreenSpace(new Point(1322, 743)));
        Assert.Null(barred.ToScreenSpace(new Point(42, 300)));
        Assert.Null(barred.ToScreenSpace(new Point(600, 744)));
    }
}
