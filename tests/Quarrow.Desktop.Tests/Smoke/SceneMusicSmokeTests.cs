using System.Globalization;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// A new game through the real program and sound device (OpenAL Soft writing to a file): the menu, the intro and the
/// first level each bring their music, so once the menu's track is heard no second of the capture is silent, through
/// both scene changes and the first level's tutorial, which stands the game still.
/// </summary>
// Alone: another test's window taking the focus would make the window drop a key the script has just pressed.
[Collection(KeyboardFocusCollection.Name)]
public class SceneMusicSmokeTests
{
    // The menu waits long enough for a first start to render its music; the level runs past its tutorial's freeze at 2 s.
    private const string Script = """
        frames 300
        key Enter
        frames 150
        note
        key Enter
        frames 180
        note
        """;

    // Well under the quietest second of any track here (about 0.01) and well over a silent device's nothing.
    private const double Heard = 0.003;

    [DisplayFact]
    public void From_the_menu_through_the_intro_into_the_first_level_no_second_is_silent()
    {
        using var run = new ProgramRun();
        var wave = run.PathOf("new-game.wav");
        var config = run.PathOf("alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        run.Environment["ALSOFT_CONF"] = config;
        File.WriteAllText(run.PathOf("new-game.drive"), Script);
        run.Start("--drive", run.PathOf("new-game.drive"), "--window", "1280x720", "--seed", "3");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);
        Assert.Contains("Drive: scene Level0", run.Log, StringComparison.Ordinal);
        Assert.Contains("Drive: scene Level1", run.Log, StringComparison.Ordinal);
        Assert.True(File.Exists(wave), "the sound device wrote no file");

        var sound = WaveFile.Read(wave);
        var seconds = (int)Math.Floor(sound.Seconds);
        var levels = Enumerable.Range(0, seconds).Select(s => sound.Rms(s, 1)).ToArray();
        var first = Array.FindIndex(levels, l => l > Heard);
        Assert.True(first >= 0, "nothing was heard");
        // The last second may be cut short by the device closing.
        var silent = Enumerable.Range(first, seconds - 1 - first).Where(s => levels[s] <= Heard).ToArray();
        Assert.True(silent.Length == 0, "silent seconds " + string.Join(", ", silent) + " of "
            + string.Join(" ", levels.Select(l => l.ToString("0.000", CultureInfo.InvariantCulture))));
    }
}
