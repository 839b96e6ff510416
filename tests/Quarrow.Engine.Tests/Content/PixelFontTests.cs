/*
 * Checks pixel fonts from their text form to glyph pictures: PixelFontDecoder.Decode builds the
 * font, and the tests read glyphs back as rows of # and dots to compare with drawn ones. Most
 * share one small font whose height of 10 and baseline of 7 give the row numbers expected
 * throughout. Bold and Italic are tested as fonts derived from it, and faulty texts must name
 * their file and line.
 */
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

public class PixelFontTests
{
    private const string Head = "font Test\nheight 10\nbaseline 7\nspace 2\nspacing 1\n";

    private const string Letters = Head + """
        mark acute
        .#
        #.

        mark hook below
        #.
        .#

        glyph I
        #
        #
        #
        #
        #

        glyph e
        ###
        #.#
        ###

        glyph p below 2
        ##.
        #.#
        ##.
        #..
        #..

        glyph U+00E9 = e acute
        glyph Ę = e hook shift 2
        glyph Í = I acute
        glyph Ι = I
        glyph W advance 7
        #...#
        #.#.#
        .#.#.
        """;

    private static PixelFont Font(string text) => PixelFontDecoder.Decode(text, "t.font");

    /// <summary>
    /// One string for each row of the glyph's own box, top first; where the box sits on the line is
    /// not shown, so tests check Top separately.
    /// </summary>
    private static string[] Picture(Glyph g) =>
        Enumerable.Range(0, g.Height).Select(y => new string(Enumerable.Range(0, g.Width).Select(x => g[x, y] ? '#' : '.').ToArray())).ToArray();

    [Fact]
    public void Glyphs_sit_on_the_baseline_and_descenders_hang_below_it()
    {
        var f = Font(Letters);
        Assert.Equal(("Test", 10, 7), (f.Name, f.LineHeight, f.Baseline));
        var e = f.Get('e')!;
        // Top is the baseline less the height, 7 - 3 = 4, and the advance is the width plus
        // spacing, 3 + 1.
        Assert.Equal((3, 3, 4, 4), (e.Width, e.Height, e.Top, e.Advance));   // rows 4..6, the baseline under them
        Assert.Equal(new[] { "###", "#.#", "###" }, Picture(e));
        var p = f.Get('p')!;
        // Two of the five rows hang below the baseline, so Top is 7 + 2 - 5 = 4.
        Assert.Equal((5, 4), (p.Height, p.Top));                            // rows 4..8
        // The stated advance replaces width plus spacing, which would be 6. The space's 2 is
        // likewise taken as it stands.
        Assert.Equal(7, f.Get('W')!.Advance);
        Assert.Equal(2, f.Get(' ')!.Advance);
    }

    [Fact]
    public void Composed_glyphs_centre_the_mark_above_with_a_blank_row_or_below_on_the_baseline()
    {
        var f = Font(Letters);
        var eAcute = f.Get('é')!;
        // The two-pixel mark over a three-pixel letter cannot be centred exactly and goes to the
        // left. Two mark rows and a blank one above row 4 put Top at 1.
        Assert.Equal(new[] { ".#.", "#..", "...", "###", "#.#", "###" }, Picture(eAcute));
        Assert.Equal(1, eAcute.Top);
        // a capital is too tall for the gap: the mark sits right on it, at the top of the line
        var iAcute = f.Get('Í')!;
        Assert.Equal(0, iAcute.Top);
        Assert.Equal(new[] { ".#", "#.", "#.", "#.", "#.", "#.", "#." }, Picture(iAcute));
        // The mark is wider than the letter and widens the glyph to 2, so the advance is 3.
        Assert.Equal(3, iAcute.Advance);
        var hook = f.Get('Ę')!;
        // Shift 2 moves the hook to column 2, past the letter's edge, which makes the glyph 4
        // wide. Its rows start right at the baseline with no blank row.
        Assert.Equal(new[] { "###.", "#.#.", "###.", "..#.", "...#" }, Picture(hook));
        Assert.Equal(5, hook.Advance);
        var iota = f.Get('Ι')!;
        Assert.Equal(Picture(f.Get('I')!), Picture(iota));
    }

    [Fact]
    public void Measuring_adds_advances_per_line_and_missing_characters_are_listed_once()
    {
        var f = Font(Letters);
        Assert.Equal(4 + 2 + 2, f.MeasureWidth("e I"));
        // The lines measure 4, 8 and 2; the widest counts, not the sum.
        Assert.Equal(8, f.MeasureWidth("e\ne I\nI"));
        // Listed in order of first appearance; the line break and the tab do not count as missing.
        Assert.Equal(new[] { "x", "Ж" }, f.Missing("xe\nI\tWxЖ").Select(r => r.ToString()));
    }

    [Fact]
    public void Glyph_pictures_become_white_straight_alpha_pixels()
    {
        var rgba = Font(Letters).Get('p')!.ToRgba();
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, rgba[..4]);
        // The top row of p is "##.", and at four bytes a pixel its blank third pixel is bytes 8 to
        // 11.
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, rgba[8..12]);
    }

    [Fact]
    public void Bold_thickens_every_stroke_one_pixel_right_and_moves_the_pen_one_further()
    {
        var f = Font(Letters);
        var bold = f.Bold();
        var e = bold.Get('e')!;
        // Each pixel is joined by a copy one to its right, so the gap in "#.#" closes and the
        // picture grows from 3 to 4 wide.
        Assert.Equal(new[] { "####", "####", "####" }, Picture(e));
        Assert.Equal(f.Get('e')!.Advance + 1, e.Advance);
        Assert.Equal(new[] { "##..##", "######", ".####." }, Picture(bold.Get('W')!));
        Assert.Equal(f.Get(' ')!.Advance + 1, bold.Get(' ')!.Advance);
        Assert.Equal(f.Glyphs.Count, bold.Glyphs.Count);
    }

    [Fact]
    public void Italic_moves_the_upper_rows_right_by_whole_pixels()
    {
        // baseline 7: rows from 3 down stay, rows 0..2 move one pixel (capitals fill rows 2..6 here)
        var italic = Font(Letters).Italic();
        var i = italic.Get('I')!;
        // The picture gains two columns, here 1 to 3, even where no row moves, as with e below;
        // the advance stays the same.
        Assert.Equal(new[] { ".#.", "#..", "#..", "#..", "#.." }, Picture(i));
        var acute = italic.Get('Í')!;                 // the accent rows 0..1 and the capital's top row move
        Assert.Equal(new[] { "..#.", ".#..", ".#..", "#...", "#...", "#...", "#..." }, Picture(acute));
        Assert.Equal(Font(Letters).Get('I')!.Advance, i.Advance);
        var e = italic.Get('e')!;                     // rows 4..6: below the middle, unchanged
        Assert.Equal(new[] { "###..", "#.#..", "###.." }, Picture(e));
    }

    /// <summary>
    /// A glyph that does not fit is reported at its heading, not at a row: eight rows above a
    /// baseline of 7 would start at row -1. A composed glyph may only use a letter defined earlier
    /// in the text.
    /// </summary>
    [Theory]
    [InlineData("glyph a\n#.\n###", 8, "3 pixels wide")]
    [InlineData("glyph a\n#x", 7, "found 'x' at column 2")]
    [InlineData("glyph a\n#\n\nglyph a\n#", 9, "defined twice")]
    [InlineData("glyph a = b", 6, "not defined above")]
    [InlineData("glyph a\n#\nglyph b = a ring", 8, "Unknown mark 'ring'")]
    [InlineData("glyph ab\n#", 6, "not one character")]
    [InlineData("glyph a below 5\n#", 6, "does not fit")]
    [InlineData("glyph a\n#\n#\n#\n#\n#\n#\n#\n#", 6, "does not fit")]
    [InlineData("glyph a size 3\n#", 6, "Unknown glyph option")]
    [InlineData("mark m\n\nglyph a\n#", 6, "no rows")]
    [InlineData("##", 6, "must follow")]
    [InlineData("mark acute\n.#\n\nglyph a\n#\nglyph b = a acute shift -2147483648", 11, "between -256 and 256")]
    [InlineData("mark acute\n.#\n\nglyph a\n#\nglyph b = a acute shift 200000000", 11, "between -256 and 256")]
    [InlineData("glyph a advance 2147483647\n#", 6, "between -256 and 256")]
    public void Faults_name_the_file_and_line(string body, int line, string fragment)
    {
        var e = Assert.Throws<ContentFormatException>(() => Font(Head + body));
        Assert.Equal("t.font", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Problem, StringComparison.Ordinal);
    }
}
