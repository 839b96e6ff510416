namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// Tests that give a window the focus and press keys on it run alone: another test's window opening in between would
/// take the keys.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KeyboardFocusCollection
{
    public const string Name = "Keyboard focus";
}

/// <summary>Full screen and back, from a window the player resized, as the picture on the X screen shows it.</summary>
[Collection(KeyboardFocusCollection.Name)]
public class FullScreenTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [DisplayFact]
    public void Full_screen_from_a_resized_window_fills_the_screen_and_leaving_it_restores_the_window()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        var shot = run.PathOf("full.png");
        run.StartInBackground("--frames", "600", "--scene", "FiringRange", "--window", "800x450", "--screenshot", shot);
        Assert.True(run.WaitForLog("First frame drawn", TimeSpan.FromMinutes(1)), run.Log);
        using var x = new XWindows();
        var window = x.WindowOf(run.ProcessId, Wait);
        Assert.NotEqual(0UL, window);
        var screen = x.SizeOf(x.Root);

        x.Resize(window, 960, 540);
        Thread.Sleep(1000);
        x.Tap(window, XWindows.F11);
        Assert.True(run.WaitForLog("Full screen on", Wait), run.Log);
        Thread.Sleep(500);
        Assert.Equal(screen, x.SizeOf(window));

        x.Tap(window, XWindows.F11);
        Assert.True(run.WaitForLog("Full screen off", Wait), run.Log);
        Thread.Sleep(500);
        Assert.Equal((960, 540), x.SizeOf(window));

        // Full screen again for the picture at the end.
        x.Tap(window, XWindows.F11);
        run.WaitForExit();
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        var picture = PngPicture.Read(shot);
        Assert.Equal(screen, (picture.Width, picture.Height));
        // The caption at the top of the range (its yellow letters) is in the picture, not cut off.
        var caption = 0;
        for (var y = 0; y < picture.Height / 8; y++)
        {
            for (var px = 0; px < picture.Width; px++)
            {
                if (picture[px, y] == (0xF4, 0xC4, 0x30)) caption++;
            }
        }
        Assert.True(caption > 300, $"{caption} pixels of the caption at the top of the full-screen picture");
    }
}
