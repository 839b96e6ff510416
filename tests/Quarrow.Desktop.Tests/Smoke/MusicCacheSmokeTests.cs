using System.Globalization;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The menu's music through the real program and sound device (OpenAL Soft writing to a file): at a first start the
/// music is rendered while the menu is already on screen and is heard once it is ready; the next start reads it back
/// from the cache folder and is heard as well.
/// </summary>
public class MusicCacheSmokeTests
{
    // Five seconds at the menu's 60 frames a second: the music's first render in a debug build takes a second or two.
    private const int Frames = 300;

    private static WaveFile Play(ProgramRun run, string name)
    {
        var wave = run.PathOf(name + ".wav");
        var config = run.PathOf(name + "-alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        run.Environment["ALSOFT_CONF"] = config;
        run.Start("--scene", "MainMenu", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--window", "1280x720");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);
        Assert.True(File.Exists(wave), "the sound device wrote no file");
        return WaveFile.Read(wave);
    }

    private static string[] CacheLines(ProgramRun run) => run.Log.Split('\n').Where(l => l.Contains("Content cache", StringComparison.Ordinal)).ToArray();

    [DisplayFact]
    public void The_first_start_renders_the_menu_music_and_plays_it_the_next_reads_it_back_and_plays_it()
    {
        using var run = new ProgramRun();

        var first = Play(run, "cold");
        Assert.Contains(CacheLines(run), l => l.Contains("music/menu (missing)", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "cache", "content", "music_menu.cache")), string.Join('\n', CacheLines(run)));
        Assert.True(first.Rms(first.Seconds - 1, 1) > 0.003, $"no music at the end of the first start ({first.Rms(first.Seconds - 1, 1):0.0000})");

        var second = Play(run, "warm");
        var tracks = new Quarrow.Engine.Content.AssetLibrary(Quarrow.Engine.Content.ContentStore.FindDefault()).All("music", ".music").Count();
        Assert.Contains(CacheLines(run), l => l.EndsWith($": {tracks} read back.", StringComparison.Ordinal));
        Assert.DoesNotContain(CacheLines(run), l => l.Contains(" made:", StringComparison.Ordinal));
        Assert.True(second.Rms(second.Seconds - 1, 1) > 0.003, $"no music at the end of the second start ({second.Rms(second.Seconds - 1, 1):0.0000})");
    }
}
