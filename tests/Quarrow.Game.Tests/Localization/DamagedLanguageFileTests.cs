using Quarrow.Engine.Diagnostics;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

/// <summary>A language file with no text in it at all is one fault of the file, said once, not a gap per key.</summary>
public class DamagedLanguageFileTests
{
    private const string English = "title=Wake up\nquit=Quit\n";

    // Bytes of a picture read as text, and a file saved in an encoding that lost its separators.
    private static readonly string Garbage = "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\0\0\u0002\u0080" + new string('\uFFFD', 300) + "\nno separator on any line\n";

    [Theory]
    [InlineData("English", SystemLanguage.English, "title")]
    [InlineData("Russian", SystemLanguage.Russian, "Wake up")]
    public void A_file_that_yields_no_text_is_reported_once_as_damaged(string damaged, SystemLanguage device, string shown)
    {
        using var locale = new LocaleFixture().WithLanguage("English", damaged == "English" ? Garbage : English).WithLanguage(damaged, Garbage);
        using var run = locale.Run(device);
        run.Log.Expect("is damaged");
        run.Load("Menu", sim => Locale.ApplyFirstUseLanguage(sim));
        run.Step();

        var title = Locale.Text("title");
        Locale.Text("quit");

        Assert.Equal(shown, title);
        var damage = run.Log.Errors.Where(e => e.Contains("is damaged", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"Language file 'localization/{damaged}' is damaged: none of its lines is a text (key=text)."], damage);
        Assert.DoesNotContain(run.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("has no text for the key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_with_one_good_line_among_notes_is_not_damaged()
    {
        using var locale = new LocaleFixture().WithLanguage("English", "## heading\njust a note\ntitle=Wake up\n");
        using var run = locale.Run();
        run.Load("Menu", sim => Locale.ApplyFirstUseLanguage(sim));
        run.Step();
        Assert.Equal("Wake up", Locale.Text("title"));
        Assert.Empty(run.Log.Errors);
    }
}
