using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The real program in a window, played by a script: a virtual pad plugged into SDL moves and presses through the
/// main menu, the keys go back and rebind an action on the controls page, the mouse selects by hovering, and a new
/// game reaches the first level. The pictures at each step show the selection frame where the notes say it is.
/// To add steps (a pause, a purchase), append them to <see cref="Script"/> and read their notes and pictures.
/// </summary>
public class MenuDriveTests
{
    // Window pixels (1280x720, the picture at twice its size) of the first-start bar's first two buttons.
    private static readonly (int X, int Y, int W) NewGameTopEdge = (500, 352, 280);
    private static readonly (int X, int Y, int W) OptionsTopEdge = (500, 424, 280);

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
        # Options again, by keys: up to it, down to Display, right to Controls, open it.
        mouse -1 -1
        key Up
        key Enter
        frames 20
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
        """;

    [DisplayFact]
    public void A_pad_keys_and_the_mouse_work_the_menu_and_options_rebind_a_key_and_start_a_new_game()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        File.WriteAllText(run.PathOf("menu.drive"), Script);
        run.Start("--drive", run.PathOf("menu.drive"), "--window", "1280x720", "--seed", "3");
        Assert.True(run.ExitCode == 0, run.Errors + run.Log);
        Assert.Contains("Drive: a virtual pad is plugged in.", run.Log, StringComparison.Ordinal);
        var notes = Regex.Matches(run.Log, @"Drive: scene (\S+), selected (.+?)\r?$", RegexOptions.Multiline).Select(m => m.Groups[1].Value + " " + m.Groups[2].Value).ToList();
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
        }, notes);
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
    }

    private static int Lamp(PngPicture p, (int X, int Y, int W) strip) =>
        p.Count(strip.X, strip.Y, strip.W, 3, c => c.R > 200 && c.G > 150 && c.B < 200);

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    private static double Changed(PngPicture a, PngPicture b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y += 4)
        {
            for (var x = 0; x < a.Width; x += 4)
            {
                var (p, q) = (a[x, y], b[x, y]);
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30) changed++;
            }
        }
        return changed / (double)((a.Width / 4) * (a.Height / 4));
    }
}
