using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The real program in a window, played by a script: a virtual pad plugged into SDL moves and presses through the
/// main menu, the keys go back and rebind an action on the controls page, the mouse selects by hovering, and a new
/// game reaches the first level, where the rebound key fires, a finger shows the touch controls and a key hides them
/// again, and the keys and the pad pause and resume. The pictures at each step show the selection frame where the
/// notes say it is. To add steps, append them to <see cref="Script"/> and read their notes and pictures.
/// </summary>
// Alone: another test's window taking the focus would make this window let go of the keys the script holds down.
[Collection(KeyboardFocusCollection.Name)]
public class MenuDriveTests
{
    // Window pixels (1280x720, the picture at twice its size) of the first-start bar's first two buttons.
    private static readonly (int X, int Y, int W) NewGameTopEdge = (500, 352, 280);
    private static readonly (int X, int Y, int W) OptionsTopEdge = (500, 424, 280);

    // The pause menu's first two buttons, resume and options.
    private static readonly (int X, int Y, int W) ResumeTopEdge = (500, 246, 280);
    private static readonly (int X, int Y, int W) PauseOptionsTopEdge = (500, 318, 280);

    // Window rectangles (x, y, width, height) of the level's fire button and stick, touch controls, and of the health
    // panel, which every player reads.
    private static readonly (int X, int Y, int W, int H) FireButton = (1175, 615, 70, 70);
    private static readonly (int X, int Y, int W, int H) Stick = (45, 555, 65, 65);
    private static readonly (int X, int Y, int W, int H) HealthPanel = (20, 20, 170, 60);

    private const string Script = """
        frames 60
        note
        shot menu.png
        pad-attach
        pad-axis LeftY 1
        frames 2
        pad-axis LeftY 0
        frames 2
        note
        shot pad-down.png
        pad A
        frames 20
        note
        shot options.png
        key Escape
        frames 20
        note
        mouse 640 528
        note
        # Options again, by keys: up to it, down past the two rows of languages to Display, right to Controls, open it.
        mouse -1 -1
        key Up
        key Enter
        frames 20
        key Down
        key Down
        key Down
        key Down
        key Right
        note
        key Enter
        frames 5
        note
        shot controls.png
        key Up
        key Up
        key Up
        note
        key Enter
        key K
        frames 2
        note
        shot rebound.png
        key Escape
        frames 5
        key Escape
        frames 20
        note
        # The selection came back to the options button; the new game is above it.
        key Up
        key Enter
        frames 10
        note
        key Enter
        frames 20
        note
        shot level.png
        # The first level's tutorial comes two seconds in; its done button takes Enter.
        frames 60
        note
        key Enter
        frames 5
        note
        # K, bound to fire on the controls page, fires; Space, its old key, no longer does.
        count Bullet
        key K
        count Bullet
        frames 30
        count Bullet
        key Space
        count Bullet
        shot play.png
        # A finger shows the touch controls; a key hides them again.
        touch 640 600
        frames 3
        shot touched.png
        key Left
        frames 3
        shot keys-again.png
        # Pause and resume by key, then by the pad's Start.
        key Escape
        frames 10
        note
        shot paused.png
        key Escape
        frames 15
        note
        shot resumed.png
        pad Start
        frames 10
        note
        shot pad-paused.png
        pad Start
        frames 15
        note
        shot pad-resumed.png
        """;

    [DisplayFact]
    public void A_pad_keys_and_the_mouse_work_the_menu_rebind_a_key_that_then_fires_in_the_first_level_and_pause_it()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        File.WriteAllText(run.PathOf("menu.drive"), Script);
        run.Start("--drive", run.PathOf("menu.drive"), "--window", "1280x720", "--seed", "3");
        KeepPictures(run);
        Assert.True(run.ExitCode == 0, run.Errors + run.Log);
        Assert.Contains("Drive: a virtual pad is plugged in.", run.Log, StringComparison.Ordinal);
        Assert.Equal(new[]
        {
            "MainMenu Menu/StartBar/NewGame",
            "MainMenu Menu/StartBar/Options",                  // the stick stepped down
            "MainMenu Menu/Options/Page/Panel/Graphics",       // A opened the options, which took the selection
            "MainMenu Menu/StartBar/Options",                  // Esc went back to the button that opened them
            "MainMenu Menu/StartBar/Shop",                     // the mouse moved over the shop button
            "MainMenu Menu/Options/Page/Panel/Controls",
            "MainMenu Menu/Options/Controls/Panel/Reset",
            "MainMenu Menu/Options/Controls/Panel/Rows/Row Fire",
            "MainMenu Menu/Options/Controls/Panel/Rows/Row Fire",
            "MainMenu Menu/StartBar/Options",
            "Level0 nothing",
            "Level1 nothing",
            "Level1 HUD/Canvas/Screens/Tutorial/TutorialPanel/TutorialButtons/Done",
            "Level1 nothing",
            "Level1 HUD/Canvas/Screens/Dimmer/PauseMenu/Resume",   // Esc paused
            "Level1 nothing",                                      // Esc resumed
            "Level1 HUD/Canvas/Screens/Dimmer/PauseMenu/Resume",   // the pad's Start paused
            "Level1 nothing",
        }, Notes(run));
        // Shots in flight: none before K, one after it, none once it has flown, none after Space.
        var shots = Regex.Matches(run.Log, @"Drive: (\d+) objects tagged Bullet").Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(new[] { 0, 1, 0, 0 }, shots);
        // The rebinding is in the file the program reads at start: K fires now, Space no longer does; the pad is kept.
        var fire = File.ReadAllLines(Path.Combine(run.DataFolder, "bindings.cfg")).Single(l => l.StartsWith("Fire =", StringComparison.Ordinal));
        Assert.Equal("Fire = PadA, PadRightTrigger, K", fire);

        // The frame round the selection: on the new game button first, on options after the stick's step.
        var menu = PngPicture.Read(run.PathOf("menu.png"));
        var padDown = PngPicture.Read(run.PathOf("pad-down.png"));
        Assert.True(Lamp(menu, NewGameTopEdge) > 200 && Lamp(menu, OptionsTopEdge) < 10, "the new game button is not the one framed");
        Assert.True(Lamp(padDown, OptionsTopEdge) > 200 && Lamp(padDown, NewGameTopEdge) < 10, "the frame did not follow the pad");
        // The options panel covers the menu; the controls page differs from the options' main page; the level is another picture.
        var options = PngPicture.Read(run.PathOf("options.png"));
        var controls = PngPicture.Read(run.PathOf("controls.png"));
        var level = PngPicture.Read(run.PathOf("level.png"));
        Assert.True(Changed(menu, options) > 0.3, "the options did not show");
        Assert.True(Changed(options, controls) > 0.05, "the controls page did not show");
        Assert.True(Changed(menu, level) > 0.3, "the level did not show");

        // The keys have hidden the fire button and the stick; a finger brings them back and a key hides them again.
        // The health panel stays throughout.
        var play = PngPicture.Read(run.PathOf("play.png"));
        var touched = PngPicture.Read(run.PathOf("touched.png"));
        var keysAgain = PngPicture.Read(run.PathOf("keys-again.png"));
        Assert.True(Changed(play, touched, FireButton) > 0.3 && Changed(play, touched, Stick) > 0.3, "the touch did not show the touch controls");
        Assert.True(Changed(touched, keysAgain, FireButton) > 0.3 && Changed(touched, keysAgain, Stick) > 0.3, "the key did not hide the touch controls");
        Assert.True(Changed(play, touched, HealthPanel) < 0.01 && Changed(touched, keysAgain, HealthPanel) < 0.01, "the health panel went with the touch controls");

        // Paused by key and by pad: the menu over the level with resume framed; resumed: the level again.
        foreach (var (paused, resumed) in new[] { ("paused.png", "resumed.png"), ("pad-paused.png", "pad-resumed.png") })
        {
            var p = PngPicture.Read(run.PathOf(paused));
            var r = PngPicture.Read(run.PathOf(resumed));
            Assert.True(Framed(p, ResumeTopEdge) > 200 && Framed(p, PauseOptionsTopEdge) < 10, paused + ": resume is not the one framed");
            Assert.True(Changed(play, p) > 0.3, paused + ": the pause menu did not show");
            Assert.True(Changed(p, r) > 0.3, resumed + ": the pause menu did not go");
        }
    }

    /// <summary>The notes of a run, "SCENE SELECTED" each.</summary>
    internal static List<string> Notes(ProgramRun run) =>
        Regex.Matches(run.Log, @"Drive: scene (\S+), selected (.+?)\r?$", RegexOptions.Multiline).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).ToList();

    // Pictures to look at by eye: QUARROW_DRIVE_PICTURES names a folder they are copied to.
    internal static void KeepPictures(ProgramRun run)
    {
        if (Environment.GetEnvironmentVariable("QUARROW_DRIVE_PICTURES") is not { Length: > 0 } folder) return;
        Directory.CreateDirectory(folder);
        foreach (var png in Directory.GetFiles(run.Folder, "*.png")) File.Copy(png, Path.Combine(folder, Path.GetFileName(png)), overwrite: true);
    }

    /// <summary>
    /// Pixels of the selection frame's warm colour in a strip five pixels tall: the frame's glow changes its colour
    /// from gold to orange as it pulses, and a pixel's row may shift with the panel's last step of sliding in.
    /// </summary>
    internal static int Framed(PngPicture p, (int X, int Y, int W) strip) =>
        p.Count(strip.X, strip.Y, strip.W, 5, c => c.R > 180 && c.R > c.B + 80 && c.G > 60);

    internal static int Lamp(PngPicture p, (int X, int Y, int W) strip) =>
        p.Count(strip.X, strip.Y, strip.W, 3, c => c.R > 200 && c.G > 150 && c.B < 200);

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    internal static double Changed(PngPicture a, PngPicture b) => Changed(a, b, 0, 0, a.Width, a.Height, step: 4);

    internal static double Changed(PngPicture a, PngPicture b, (int X, int Y, int W, int H) r) => Changed(a, b, r.X, r.Y, r.W, r.H);

    /// <summary>The share of pixels that differ clearly between two pictures in a window rectangle.</summary>
    internal static double Changed(PngPicture a, PngPicture b, int left, int top, int width, int height, int step = 1)
    {
        int changed = 0, seen = 0;
        for (var y = top; y < top + height; y += step)
        {
            for (var x = left; x < left + width; x += step)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
                seen++;
            }
        }
        return changed / (double)seen;
    }
}
