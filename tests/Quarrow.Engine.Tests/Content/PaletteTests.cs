/*
 * Checks that Palette.Parse reads lines of code, colour and name into entries found by code or by
 * name, and rejects malformed ones. Faults are thrown as ContentFormatException, whose message
 * starts with file and line.
 */
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

public class PaletteTests
{
    [Fact]
    public void Colours_are_read_with_their_codes_names_and_values_and_comments_are_ignored()
    {
        // Blank lines and // comments are skipped, a # before the colour is optional, and a
        // trailing comment does not become part of the name.
        var p = Palette.Parse("// the outline\nK 0b0c14 outline\n\nW #EEF3F6 white // medical white\n7 ff0000 red\n", "test.txt");
        Assert.Equal(3, p.Entries.Count);
        Assert.Equal(new PaletteEntry('K', 0x0b, 0x0c, 0x14, "outline"), p['K']);
        Assert.Equal(new PaletteEntry('W', 0xee, 0xf3, 0xf6, "white"), p['W']);
        Assert.Equal('7', p.ByName("red").Code);
        Assert.False(p.TryGet('.', out _));
    }

    [Theory]
    [InlineData("K 000000 a\nK 111111 b", 2, "defined twice")]
    [InlineData("K 000000 a\nL 111111 a", 2, "defined twice")]
    [InlineData("K 000000 a\nk 111111 b", 2, "not a colour code")]
    [InlineData("K 000000 a\n. 111111 b", 2, "not a colour code")]
    [InlineData("K 00000g a", 1, "not a colour")]
    [InlineData("K 0000 a", 1, "not a colour")]
    [InlineData("\n\nK 000000", 3, "CODE RRGGBB name")]
    public void Faults_name_the_file_and_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ContentFormatException>(() => Palette.Parse(text, "pal.txt"));
        Assert.Equal("pal.txt", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.StartsWith($"pal.txt:{line}:", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_palette_holds_at_most_32_colours()
    {
        const string codes = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
        // Codes, colours and names all differ, so only the number of entries can be at fault.
        var lines = codes.Take(33).Select((c, i) => $"{c} {i:x6} c{i}");
        var e = Assert.Throws<ContentFormatException>(() => Palette.Parse(string.Join('\n', lines), "big.txt"));
        Assert.Equal(33, e.Line);
        Assert.Equal(32, Palette.Parse(string.Join('\n', lines.Take(32)), "ok.txt").Entries.Count);
    }
}
