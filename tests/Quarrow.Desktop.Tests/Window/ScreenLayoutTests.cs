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

    [Theory]
    [InlineData(320, 240, 0, 30, 320, 180)]
    [InlineData(333, 217, 0, 15, 333, 187)]
    public void A_window_smaller_than_the_virtual_screen_shrinks_the_whole_picture_laid_out_for_the_virtual_screen(int w, int h, int x, int y, int pw, int ph)
    {
        var layout = ScreenLayout.For(w, h);
        Assert.True(layout.Shrinks);
        Assert.Equal(new Rectangle(x, y, pw, ph), layout.World);
        // The game lays its canvases out for the full virtual screen, so a panel's text fits it as it does at 640x360.
        Assert.Equal(new Point(640, 360), layout.Screen);
        // The pointer lands where it would in the full-size picture: the window's middle is the picture's middle.
        var corner = layout.ToScreenSpace(new Point(x, y))!.Value;
        Assert.InRange(corner.X, 0, 1);
        Assert.InRange(corner.Y, 358, 359);
        var middle = layout.ToScreenSpace(new Point(x + pw / 2, y + ph / 2))!.Value;
        Assert.InRange(middle.X, 318, 322);
        Assert.InRange(middle.Y, 178, 182);
    }

    [Fact]
    public void A_window_at_least_the_virtual_screen_lays_out_for_its_picture()
    {
        var layout = ScreenLayout.For(1366, 768);
        Assert.False(layout.Shrinks);
        Assert.Equal(new Point(1280, 720), layout.Screen);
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

    [Theory]
    // A window one pixel short of 1280x720 drops to half the picture by whole factors; filling keeps it near full.
    [InlineData(1279, 720, ScreenLayout.Largest, 1f, 640, 360)]
    [InlineData(1279, 720, ScreenLayout.Fill, 1279f / 640f, 1279, 719)]
    [InlineData(1920, 1080, 2, 2f, 1280, 720)]
    [InlineData(1920, 1080, 5, 3f, 1920, 1080)]
    [InlineData(1366, 768, ScreenLayout.Fill, 768f / 360f, 1365, 768)]
    public void The_player_may_choose_a_smaller_whole_factor_or_fill_the_window(int w, int h, int choice, float scale, int pw, int ph)
    {
        var layout = ScreenLayout.For(w, h, choice);
        Assert.Equal(scale, layout.WorldScale, 3);
        Assert.Equal((pw, ph), (layout.World.Width, layout.World.Height));
        Assert.False(layout.Shrinks);
        Assert.Equal((w - pw) / 2, layout.World.X);
    }
}
