using System.Globalization;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The real program in a real window (a virtual screen under CI) with real sound (OpenAL Soft writing to a file):
/// the sandbox is played from a recording and the picture and the sound it produced are checked as a person would
/// look and listen. The same recording without the input is the picture to compare against.
/// </summary>
public class SandboxSmokeTests
{
    private const int Frames = 90;
    private const int Width = 1280;
    private const int Height = 720;

    // Where the sandbox puts things, in window pixels at 1280x720 (two window pixels a virtual pixel, 32 a world unit).
    private static readonly (int X, int Y, int W, int H) FigureAtStart = (688, 442, 32, 48);
    private static readonly (int X, int Y, int W, int H) FigureAfterWalking = (944, 442, 32, 48);
    private static readonly (int X, int Y, int W, int H) QuietFloor = (1090, 560, 60, 60);
    private static readonly (int X, int Y, int W, int H) PanelShown = (870, 40, 370, 30);

    private static readonly string[] Lines =
    {
        "English: The station wakes up.",
        "Русский: Станция просыпается.",
        "Español: La estación despierta.",
        "Français : la station s'éveille.",
        "Українська: Станція прокидається.",
        "Italiano: la stazione si risveglia.",
        "Português: a estação desperta.",
        "Türkçe: İstasyon uyanıyor.",
    };

    private static string Recording(bool withInput)
    {
        var r = new System.Text.StringBuilder();
        r.Append("quarrow-input 1\nseed 1\nframe-seconds 0.033333335\nscene Sandbox\nframe 1\ncontrollers Keyboard\n");
        if (withInput)
        {
            // Walk right for 40 frames, then click the sound button (its middle, 164 60 from the bottom left).
            r.Append("axis Horizontal 1\nframe 41\naxis Horizontal 0\n");
            r.Append("frame 50\ntouch 0 began 164 60\nframe 51\ntouch 0 ended 164 60\nframe 52\nno-touches\n");
        }
        r.Append(CultureInfo.InvariantCulture, $"end {Frames}\n");
        return r.ToString();
    }

    private sealed record Outcome(ProgramRun Run, PngPicture Picture, WaveFile? Sound, string PicturePath);

    private static Outcome Play(ProgramRun run, string name, bool withInput)
    {
        var recording = run.PathOf(name + ".qrec");
        File.WriteAllText(recording, Recording(withInput));
        var wave = run.PathOf(name + ".wav");
        var config = run.PathOf(name + "-alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        run.Environment["ALSOFT_CONF"] = config;
        var picture = Path.Combine(ArtifactFolder(), $"sandbox-{name}.png");
        run.Start("--replay", recording, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--window", $"{Width}x{Height}", "--screenshot", picture);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);
        return new Outcome(run, PngPicture.Read(picture), File.Exists(wave) ? WaveFile.Read(wave) : null, picture);
    }

    /// <summary>Screenshots are kept for people to look at: artifacts/smoke under the repository.</summary>
    private static string ArtifactFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quarrow.slnx"))) dir = dir.Parent;
        var folder = Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "smoke");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static double Difference(PngPicture a, PngPicture b, (int X, int Y, int W, int H) r)
    {
        double sum = 0;
        for (var y = r.Y; y < r.Y + r.H; y++)
        {
            for (var x = r.X; x < r.X + r.W; x++)
            {
                var (ar, ag, ab) = a[x, y];
                var (br, bg, bb) = b[x, y];
                sum += Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb);
            }
        }
        return sum / (r.W * r.H * 3.0);
    }

    private static bool Near((byte R, byte G, byte B) p, (int R, int G, int B) c, int tolerance) =>
        Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;

    [DisplayFact]
    public void The_sandbox_walks_slides_speaks_every_language_and_sounds()
    {
        using var still = new ProgramRun();
        using var played = new ProgramRun();
        var a = Play(still, "still", withInput: false);
        var b = Play(played, "played", withInput: true);
        Assert.Equal((Width, Height), (b.Picture.Width, b.Picture.Height));
        // Closing ran the quit handlers, and their file was on the disk before the program ended.
        Assert.Equal($"closed after {Frames} frames\n", File.ReadAllText(Path.Combine(played.DataFolder, "sandbox-quit.txt")));

        // The figure left its starting place and stands further right; the floor elsewhere is the same in both.
        Assert.True(Difference(a.Picture, b.Picture, FigureAtStart) > 20, "the figure is still where it started");
        Assert.True(Difference(a.Picture, b.Picture, FigureAfterWalking) > 20, "the figure did not arrive where it walked to");
        Assert.True(Difference(a.Picture, b.Picture, QuietFloor) < 1, "the floor away from the figure changed");

        // The click slid the panel in over the dark background, which the still run shows there untouched.
        var backdrop = (R: 0x0B, G: 0x0C, B: 0x14);
        var panelArea = PanelShown.W * PanelShown.H;
        Assert.True(a.Picture.Count(PanelShown.X, PanelShown.Y, PanelShown.W, PanelShown.H, p => Near(p, backdrop, 2)) == panelArea, "the panel showed without a click");
        Assert.True(b.Picture.Count(PanelShown.X, PanelShown.Y, PanelShown.W, PanelShown.H, p => Near(p, backdrop, 2)) < panelArea * 0.02, "the panel did not slide in");

        // Every language's line is drawn: its letters light as many pixels as the font's glyphs of that line hold.
        var font = new AssetLibrary(ContentStore.FindDefault()).Font("fonts/QuarrowFont");
        var ink = (R: 0xF2, G: 0xE7, B: 0xC9);
        for (var i = 0; i < Lines.Length; i++)
        {
            Assert.Empty(font.Missing(Lines[i]));
            var expected = Lines[i].EnumerateRunes().Sum(r => font.Get(r.Value)?.Pixels.Count(p => p) ?? 0) * 4;
            var top = 24 + i * 36;
            var lit = b.Picture.Count(20, top - 2, 520, 30, p => Near(p, ink, 8));
            Assert.InRange(lit, expected * 0.9, expected * 1.1);
        }

        // The button's chime (660 Hz) sounds in the played run, after the start, for most of its half second.
        Assert.NotNull(b.Sound);
        Assert.NotNull(a.Sound);
        var chimeWindows = Windows(b.Sound!).Count(t => b.Sound!.ToneLevel(660, t, 0.05) > 0.05);
        Assert.InRange(chimeWindows * 0.05, 0.3, 0.7);
        Assert.True(b.Sound!.ToneLevel(660, 0, 0.3) < 0.01, "the chime sounded before anything was clicked");
        Assert.Equal(0, Windows(a.Sound!).Count(t => a.Sound!.ToneLevel(660, t, 0.05) > 0.05));
    }

    private static IEnumerable<double> Windows(WaveFile sound)
    {
        for (var t = 0.0; t + 0.05 <= sound.Seconds; t += 0.05) yield return t;
    }
}
