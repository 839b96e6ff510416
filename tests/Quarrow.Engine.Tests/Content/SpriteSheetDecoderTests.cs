/*
 * Decodes short sheet texts with SpriteSheetDecoder.Decode and checks the pixels, pivots, borders,
 * frame names and timing that come back, or the file, line and problem carried by the
 * ContentFormatException. The tests share one palette, so K, R and W are the known codes and a dot
 * is a clear pixel. PixelAt cuts one pixel out of a sprite's RGBA bytes, to be compared with the
 * four bytes Px builds.
 */
using System.Numerics;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

public class SpriteSheetDecoderTests
{
    /// <summary>
    /// K has three different channel values, so a swapped channel order would show in the
    /// comparisons.
    /// </summary>
    private static readonly Palette Colours = Palette.Parse("K 102030 outline\nR ff0000 red\nW ffffff white", "pal.txt");

    private static byte[] Px(byte r, byte g, byte b, byte a = 255) => new[] { r, g, b, a };

    /// <summary>
    /// Rows lie top first at four bytes a pixel: in a sprite 3 wide, (1, 1) starts at byte (1 * 3 +
    /// 1) * 4 = 16. An x past the width would silently read from the next row.
    /// </summary>
    private static byte[] PixelAt(Sprite s, int x, int y) => s.Rgba!.AsSpan((y * s.Width + x) * 4, 4).ToArray();

    [Fact]
    public void Rows_become_straight_alpha_pixels_from_the_top_left_and_the_pivot_is_counted_from_the_top()
    {
        var sheet = SpriteSheetDecoder.Decode("sprite dot\npivot 1 3\nKR.\n.WK\nRRR\n", "a.sprite", Colours);
        var s = sheet["dot"];
        Assert.Equal((3, 3), (s.Width, s.Height));
        Assert.Equal(Px(0x10, 0x20, 0x30), PixelAt(s, 0, 0));
        Assert.Equal(Px(255, 0, 0), PixelAt(s, 1, 0));
        Assert.Equal(Px(0, 0, 0, 0), PixelAt(s, 2, 0));
        Assert.Equal(Px(0, 0, 0, 0), PixelAt(s, 0, 1));
        Assert.Equal(Px(255, 255, 255), PixelAt(s, 1, 1));
        Assert.Equal(Px(255, 0, 0), PixelAt(s, 2, 2));
        // x one pixel of three from the left; y at the bottom edge, which a sprite keeps as 0 from the bottom
        Assert.Equal(new Vector2(1f / 3f, 0f), s.Pivot);
    }

    [Fact]
    public void A_sprite_without_a_pivot_turns_about_its_centre()
    {
        var s = SpriteSheetDecoder.Decode("sprite a\nKKKK\nKKKK", "a.sprite", Colours)["a"];
        Assert.Equal(new Vector2(0.5f, 0.5f), s.Pivot);
    }

    [Fact]
    public void Frames_are_named_by_index_and_keep_their_rate_and_loop_setting()
    {
        // The blank line ends "blink", so "still" starts with settings of its own and must not
        // inherit "once".
        const string text = "sprite blink\nfps 4\nonce\nKK\nframe\nRR\nframe\nWW\n\nsprite still\nW\n";
        var sheet = SpriteSheetDecoder.Decode(text, "b.sprite", Colours);
        var a = sheet.Animation("blink");
        Assert.Equal(new[] { "blink/0", "blink/1", "blink/2" }, a.Frames.Select(f => f.Name));
        Assert.Equal(4f, a.FramesPerSecond);
        Assert.False(a.Loop);
        // Three frames at 4 a second last 3 / 4 = 0.75 s, and 0.3 s falls in frame 1, as 0.3 * 4 =
        // 1.2.
        Assert.Equal(0.75f, a.Duration);
        Assert.Same(a.Frames[1], a.FrameAt(0.3f));
        Assert.Same(a.Frames[2], a.FrameAt(5f));          // a run played once stays on its last frame
        // The bare name finds the first frame.
        Assert.Same(a.Frames[0], sheet["blink"]);
        Assert.Equal(Px(255, 0, 0), PixelAt(sheet["blink/1"], 1, 0));
        Assert.True(sheet.Animation("still").Loop);
        Assert.Single(sheet.Animation("still").Frames);
        Assert.Equal(4, sheet.Frames.Count());
    }

    [Fact]
    public void A_looping_animation_wraps_round()
    {
        var a = SpriteSheetDecoder.Decode("sprite w\nfps 10\nK\nframe\nR\n", "c.sprite", Colours).Animation("w");
        // 0.21 s is step 2 at 10 a second, and 2 mod 2 is frame 0; 0.31 s is step 3, frame 1. Both
        // times stay clear of a frame's edge, where rounding could decide.
        Assert.Same(a.Frames[0], a.FrameAt(0.21f));
        Assert.Same(a.Frames[1], a.FrameAt(0.31f));
    }

    [Fact]
    public void A_flipped_sprite_mirrors_every_frame_its_pivot_and_its_borders()
    {
        // Row "KR." must come out as ".RK". The pivot's x goes from 0 to 1 - 0 = 1 while its y
        // stays, and the border's first and third values change places.
        const string text = "sprite right\npivot 0 2\nborder 1 0 0 0\nKR.\nKRW\nframe\nW..\nW..\n\nsprite left\nflip right\n";
        var sheet = SpriteSheetDecoder.Decode(text, "d.sprite", Colours);
        var r = sheet["right/0"];
        var l = sheet["left/0"];
        Assert.Equal(Px(0, 0, 0, 0), PixelAt(l, 0, 0));
        Assert.Equal(Px(255, 0, 0), PixelAt(l, 1, 0));
        Assert.Equal(Px(0x10, 0x20, 0x30), PixelAt(l, 2, 0));
        Assert.Equal(Px(255, 255, 255), PixelAt(l, 0, 1));
        Assert.Equal(Px(255, 255, 255), PixelAt(sheet["left/1"], 2, 1));
        Assert.Equal(new Vector2(0f, 0f), r.Pivot);
        Assert.Equal(new Vector2(1f, 0f), l.Pivot);
        Assert.Equal(new SpriteBorder(0, 0, 1, 0), l.Border);
        Assert.Equal(2, sheet.Animation("left").Frames.Count);
    }

    [Fact]
    public void Nine_slice_borders_are_kept_on_the_sprite()
    {
        var s = SpriteSheetDecoder.Decode("sprite panel\nborder 1 2 1 1\nKKK\nKWK\nKWK\nKKK", "e.sprite", Colours)["panel"];
        Assert.Equal(new SpriteBorder(1, 2, 1, 1), s.Border);
    }

    /// <summary>
    /// Lines count from one and include blank ones. A bad row is blamed on its own line, but a
    /// border that does not fit (2 + 2 across 3 pixels) or a sprite without rows is blamed on the
    /// line that opens the sprite. Codes are case-sensitive, so 'k' is unknown although 'K' exists.
    /// </summary>
    [Theory]
    [InlineData("sprite a\nKK\nKX", 3, "Unknown palette code 'X' at column 2")]
    [InlineData("sprite a\nKK\nk.", 3, "Unknown palette code 'k' at column 1")]
    [InlineData("sprite a\nKK\nKKK", 3, "3 pixels wide")]
    [InlineData("sprite a\nKK\nKK\nframe\nKK", 5, "1 rows")]
    [InlineData("sprite a\nK\n\nsprite a\nK", 4, "defined twice")]
    [InlineData("KK\n", 1, "must follow")]
    [InlineData("sprite a\nsize 3\nK", 2, "Unknown line 'size'")]
    [InlineData("sprite a\nlooping\nK", 2, "Unknown line 'looping'")]
    [InlineData("sprite a\nborder 2 0 2 0\nKKK", 1, "do not fit")]
    [InlineData("sprite b\nflip a\n\nsprite a\nK", 2, "not defined above")]
    [InlineData("sprite a\npivot 1\nK", 2, "expects X Y")]
    [InlineData("\n\nsprite a\n", 3, "no rows")]
    [InlineData("sprite a b\nK", 1, "expects a name")]
    public void Faults_name_the_file_and_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ContentFormatException>(() => SpriteSheetDecoder.Decode(text, "sheet.sprite", Colours));
        Assert.Equal("sheet.sprite", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Problem, StringComparison.Ordinal);
    }
}
