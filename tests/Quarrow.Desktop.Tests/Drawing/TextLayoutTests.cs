/*
 * Checks how text is split into lines and how wide each line is, using a font whose advances are
 * easy to add up. Widths are sums of advances, not of inked pixels.
 */
using Quarrow.Desktop.Drawing;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Drawing;

public class TextLayoutTests
{
    // Every letter is 3 pixels wide and advances 4; a space advances 2.
    private static readonly PixelFont Font = new("test", 8, 6,
        "abcdefghijklmnopqrstuvwxyz".Select(c => new Glyph(c, 3, 5, 1, 4, new bool[15]))
            .Append(new Glyph(' ', 0, 0, 0, 2, Array.Empty<bool>())));

    [Fact]
    public void Lines_break_at_line_feeds_and_between_words_within_the_width()
    {
        // "ab cd" takes 8 + 2 + 8 = 18; adding " ef" would make 28. The space at the break is
        // dropped, so "ef" is 8 wide.
        var lines = TextLayout.Lines(Font, "ab cd ef\nghi", maxWidth: 20);
        Assert.Equal(new[] { "ab cd", "ef", "ghi" }, lines.Select(l => l.Text));
        Assert.Equal(new[] { 18, 8, 12 }, lines.Select(l => l.Width));
    }

    [Fact]
    public void A_word_wider_than_the_line_is_cut_between_letters()
    {
        // Three letters fill exactly 12, which still fits; "g hi" would need 14.
        var lines = TextLayout.Lines(Font, "abcdefg hi", maxWidth: 12);
        Assert.Equal(new[] { "abc", "def", "g", "hi" }, lines.Select(l => l.Text));
        Assert.All(lines, l => Assert.True(l.Width <= 12, $"'{l.Text}' is {l.Width} wide"));
    }

    [Fact]
    public void Without_a_width_only_line_feeds_break()
    {
        // The carriage return before the line feed must not stay in the line's text.
        var lines = TextLayout.Lines(Font, "abc def ghi jkl\r\nmno", maxWidth: null);
        Assert.Equal(new[] { "abc def ghi jkl", "mno" }, lines.Select(l => l.Text));
    }
}
