namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The real program in a window: Enter skips the intro, and while the first level loads the player presses the pause
/// key, or the pad's Start. The level must not open its pause menu for that press, yet the same press made in the
/// level does.
/// </summary>
[Collection(KeyboardFocusCollection.Name)]
public class LoadingPressDriveTests
{
    private static string Script(string press) => $"""
        pad-attach
        frames 30
        note
        loading {press}
        key Enter
        frames 10
        note
        shot loaded.png
        {press}
        frames 10
        note
        shot paused.png
        """;

    [DisplayFact]
    public void A_pause_pressed_while_the_level_loads_does_not_pause_it_and_one_pressed_in_it_does()
    {
        foreach (var press in new[] { "key Escape", "pad Start" })
        {
            using var run = new ProgramRun();
            run.Environment["ALSOFT_DRIVERS"] = "null";
            File.WriteAllText(run.PathOf("load.drive"), Script(press));
            run.Start("--scene", "Level0", "--drive", run.PathOf("load.drive"), "--window", "1280x720", "--seed", "3");
            MenuDriveTests.KeepPictures(run);
            Assert.True(run.ExitCode == 0, run.Errors + run.Log);
            Assert.Contains("Drive: a virtual pad is plugged in.", run.Log, StringComparison.Ordinal);
            Assert.Contains($"Drive: '{press}' while the loading screen shows.", run.Log, StringComparison.Ordinal);
            Assert.Equal(new[]
            {
                "Level0 nothing",
                "Level1 nothing",
                "Level1 HUD/Canvas/Screens/Dimmer/PauseMenu/Resume",
            }, MenuDriveTests.Notes(run));
        }
    }
}
