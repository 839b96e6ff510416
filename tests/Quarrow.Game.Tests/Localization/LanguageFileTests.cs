/*
 * Pins down the format of a language file through LanguageFile's three steps: SplitLines cuts the
 * text, Parse fills a caller's table and reports a problem or null, and Display prepares a stored
 * value for the screen. Parse keeps \n escapes as written; only Display turns them into line
 * breaks.
 */
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

public class LanguageFileTests
{
    /// <summary>
    /// Whichever separator comes first wins and later ones belong to the value, as in "sum=a=b".
    /// Outer spaces are trimmed from key and value, while an empty key or value is still stored.
    /// </summary>
    public static TheoryData<string, string, string> SingleLines => new()
    {
        // line, expected key, expected value
        { "greeting = Hello there", "greeting", "Hello there" },
        { "greeting\tHello there", "greeting", "Hello there" },
        { "sum=a=b", "sum", "a=b" },
        { "mixed=left\tright", "mixed", "left\tright" },
        { "tabbed\tleft=right", "tabbed", "left=right" },
        { "  padded  \t   value with spaces inside   ", "padded", "value with spaces inside" },
        { "empty=", "empty", "" },
        { "=orphan", "", "orphan" },
        { "two\\nlines=first\\nsecond", "two\\nlines", "first\\nsecond" },
        { "cr=ends with a lone CR\r", "cr", "ends with a lone CR" },
    };

    [Theory]
    [MemberData(nameof(SingleLines))]
    public void A_line_splits_at_its_first_tab_or_equals_sign(string line, string key, string value)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        Assert.Null(LanguageFile.Parse(line, table));
        Assert.Equal(new[] { key }, table.Keys);
        Assert.Equal(value, table[key]);
    }

    [Theory]
    [InlineData("just a heading")]
    [InlineData("   ")]
    [InlineData("# notes are lines without a separator")]
    public void A_line_without_a_separator_is_skipped(string line)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // The good line added after the skipped one shows that reading goes on past it.
        Assert.Null(LanguageFile.Parse(line + "\nkept=yes", table));
        Assert.Equal(new Dictionary<string, string> { ["kept"] = "yes" }, table);
    }

    [Theory]
    [InlineData("a=1\r\nb=2\r\nc=3\r\n")]
    [InlineData("a=1\nb=2\nc=3\n")]
    [InlineData("a=1\n\rb=2\n\rc=3")]
    [InlineData("\n\na=1\r\n\r\nb=2\n\n\nc=3")]
    public void Every_line_ending_gives_the_same_table(string text)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Blank lines and the stray carriage returns in the third case must leave no trace in keys
        // or values.
        Assert.Null(LanguageFile.Parse(text, table));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["c"] = "3" }, table);
    }

    [Fact]
    public void A_lone_carriage_return_does_not_end_a_line()
    {
        // The carriage return stays inside the first line, so b=2 there becomes part of the value
        // of a.
        Assert.Equal(new[] { "a=1\rb=2", "c=3" }, LanguageFile.SplitLines("a=1\rb=2\nc=3"));
    }

    [Fact]
    public void A_repeated_key_stops_the_reading_and_keeps_what_came_before()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        var problem = LanguageFile.Parse("a=1\nb=2\n\na=again\nc=3", table);
        Assert.NotNull(problem);
        Assert.Equal(3, problem.Value.Line);
        Assert.Equal("a", problem.Value.Key);
        // The first value of a is not overwritten by "again", and c, which follows the repeat, is
        // not read.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, table);
    }

    [Fact]
    public void Keys_differing_only_in_case_or_in_the_Turkish_i_are_distinct()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Six keys remain because the table compares ordinally; a comparer that ignores case would
        // merge some and make Parse report a repeat.
        Assert.Null(LanguageFile.Parse("firstaidkit=a\nFIRSTAIDKIT=b\nfırstaidkit=c\nfİrstaidkit=d\nrecoveryCapsule=e\nrecoverycapsule=f", table));
        Assert.Equal(6, table.Count);
        Assert.Equal("a", table["firstaidkit"]);
        Assert.Equal("e", table["recoveryCapsule"]);
        Assert.Equal("f", table["recoverycapsule"]);
    }

    /// <summary>
    /// A backslash does not escape another one: in the fourth case the first stays and the second
    /// joins the n to form the break. A backslash at the end is left alone.
    /// </summary>
    [Theory]
    [InlineData("one\\ntwo", "one\ntwo")]
    [InlineData("\\n\\n", "\n\n")]
    [InlineData("no break", "no break")]
    [InlineData("a\\\\nb", "a\\\nb")]
    [InlineData("tail\\", "tail\\")]
    public void Shown_text_turns_each_escape_into_a_line_break(string stored, string shown)
    {
        Assert.Equal(shown, LanguageFile.Display(stored));
    }
}
