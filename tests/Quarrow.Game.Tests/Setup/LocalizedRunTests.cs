/*
 * Checks that the process-wide language is cleared both when a LocalizedRun is made and when it is
 * disposed, and that the reported system language applies when none is stored.
 */
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Setup;

public class LocalizedRunTests
{
    [Fact]
    public void A_run_starts_without_the_language_an_earlier_run_left_and_forgets_its_own_when_it_ends()
    {
        // One run that is never ended, as a test that leaves its language behind.
        var left = new LocalizedRun().InLanguage("Russian");
        Assert.Equal("Russian", Locale.CurrentLanguage);
        using (var next = new LocalizedRun())
        {
            // The constructor cleared Russian, although the earlier run is still not disposed.
            Assert.False(Locale.CurrentLanguageHasBeenSet);
            next.InLanguage("Turkish");
            Assert.Equal("Turkish", Locale.CurrentLanguage);
            Assert.NotEqual("gunbroke", Locale.Text("gunbroke"));
        }
        Assert.False(Locale.CurrentLanguageHasBeenSet);
        // Without a language the key comes back as its own text, unlike in Turkish above.
        Assert.Equal("gunbroke", Locale.Text("gunbroke"));
        left.Dispose();
    }

    [Fact]
    public void The_players_language_is_the_systems_when_none_is_stored()
    {
        using var run = new LocalizedRun(device: SystemLanguage.Italian).InPlayersLanguage();
        Assert.Equal("Italian", Locale.CurrentLanguage);
    }
}
