using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// A new game from the menu in the real window: the first level is built while the window goes on drawing its loading
/// screen, and then it is played.
/// </summary>
public partial class LevelLoadSmokeTests
{
    private const string Script = """
        frames 60
        key Enter
        frames 10
        key Enter
        frames 30
        note
        """;

    [GeneratedRegex(@"Loading the scene 'Level1': (\d+) ms, (\d+) frames of the loading screen drawn meanwhile\.")]
    private static partial Regex LevelLoaded();

    [DisplayFact]
    public void The_window_keeps_drawing_while_a_level_loads_and_then_plays_it()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        File.WriteAllText(run.PathOf("load.drive"), Script);
        run.Start("--drive", run.PathOf("load.drive"), "--window", "1280x720", "--seed", "3");
        Assert.True(run.ExitCode == 0, run.Errors + run.Log);
        Assert.Empty(run.LoggedErrors);
        var m = LevelLoaded().Match(run.Log);
        Assert.True(m.Success, run.Log);
        var ms = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        var frames = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The level takes a good part of a second to build; a window that waited for it would draw none meanwhile.
        Assert.True(ms > 100 && frames >= 3, m.Value);
        Assert.Contains("Drive: scene Level1,", run.Log, StringComparison.Ordinal);
    }
}
