using Quarrow.Game.State;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The real program in a window, continuing a saved game that has found the gun shop and holds points (the run's own
/// set-up save, written before the start): the keys open the shop in the first level, page to the next gun and buy
/// it; the points and the gun are in the save files the game writes afterwards.
/// </summary>
// Alone: another test's window taking the focus would make this window let go of the keys the script holds down.
[Collection(KeyboardFocusCollection.Name)]
public class ShopDriveTests
{
    private const int Points = 5000;

    // The first gun after the basic one, the one the shop's "next" shows first.
    private const int NextGun = 1;
    private const int NextGunPrice = 300;

    // Window pixels (1280x720) of the top edges of the shop's "next" and "buy" buttons.
    private static readonly (int X, int Y, int W) NextTopEdge = (550, 404, 60);
    private static readonly (int X, int Y, int W) BuyTopEdge = (660, 404, 160);

    private const string Script = """
        frames 60
        note
        # Continue, then past the tutorial of the first level.
        key Enter
        frames 75
        note
        key Enter
        frames 5
        # The shop's key; its first button pages to the next gun, the one to its right buys it.
        key B
        frames 20
        note
        shot shop.png
        key Enter
        frames 5
        key Right
        note
        key Enter
        frames 10
        note
        shot bought.png
        # Back closes the shop; the pause menu leads to the main menu, which saves the points.
        key Escape
        frames 20
        note
        key Escape
        frames 10
        key Down
        key Down
        key Down
        note
        key Enter
        frames 10
        key Right
        note
        key Enter
        frames 40
        note
        # Continue again: the level's start writes the progress file, with the gun.
        key Enter
        frames 40
        note
        """;

    [DisplayFact]
    public void Points_from_the_save_buy_the_next_gun_in_the_shop_of_the_first_level_and_the_files_keep_it()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        WriteSetUpSave(run.DataFolder);
        File.WriteAllText(run.PathOf("shop.drive"), Script);
        run.Start("--drive", run.PathOf("shop.drive"), "--window", "1280x720", "--seed", "3");
        MenuDriveTests.KeepPictures(run);
        Assert.True(run.ExitCode == 0, run.Errors + run.Log);
        Assert.Equal(new[]
        {
            "MainMenu Menu/ContinueBar/Continue",
            "Level1 HUD/Canvas/Screens/Tutorial/TutorialPanel/TutorialButtons/Done",
            "Level1 HUD/Canvas/Screens/Dimmer/ShopPanel/Next",            // B opened the shop
            "Level1 HUD/Canvas/Screens/Dimmer/ShopPanel/Buy",
            "Level1 HUD/Canvas/Screens/Dimmer/ShopPanel/Buy",             // bought: the selection stays
            "Level1 nothing",                                             // Esc closed the shop
            "Level1 HUD/Canvas/Screens/Dimmer/PauseMenu/MainMenu",
            "Level1 HUD/Canvas/Screens/Dimmer/QuestionToMenu/Yes",
            "MainMenu Menu/ContinueBar/Continue",
            "Level1 nothing",
        }, MenuDriveTests.Notes(run));

        var settings = SaveFiles.Read(SaveFiles.PathOf(run.DataFolder, SaveFiles.SettingsFileName));
        var progress = SaveFiles.Read(SaveFiles.PathOf(run.DataFolder, SaveFiles.ProgressFileName));
        Assert.Equal(Points - NextGunPrice, settings.xPoints);
        Assert.True(progress.gunsAvailable![NextGun], "the bought gun is not owned in the progress file");

        // The frame sits on "next" when the shop opens and on "buy" after the purchase; the purchase changed the
        // points in the corner and showed its message under the buttons.
        var shop = PngPicture.Read(run.PathOf("shop.png"));
        var bought = PngPicture.Read(run.PathOf("bought.png"));
        Assert.True(MenuDriveTests.Framed(shop, NextTopEdge) > 100 && MenuDriveTests.Framed(shop, BuyTopEdge) < 10, "the next button is not the one framed");
        Assert.True(MenuDriveTests.Framed(bought, BuyTopEdge) > 250 && MenuDriveTests.Framed(bought, NextTopEdge) < 10, "the buy button is not the one framed");
        var points = MenuDriveTests.Changed(shop, bought, 1190, 26, 66, 26);
        var message = MenuDriveTests.Changed(shop, bought, 520, 545, 240, 30);
        var health = MenuDriveTests.Changed(shop, bought, 20, 20, 170, 40);
        Assert.True(points > 0.05, $"the points in the corner did not change ({points:0.000})");
        Assert.True(message > 0.05, $"no message under the buttons ({message:0.000})");
        Assert.True(health < 0.01, $"the health panel changed ({health:0.000})");
    }

    /// <summary>A game saved in the first level with the gun shop found and <see cref="Points"/> points, as the game writes it.</summary>
    private static void WriteSetUpSave(string folder)
    {
        Directory.CreateDirectory(folder);
        var guns = new bool[22];
        guns[0] = true;
        SaveFiles.Write(SaveFiles.PathOf(folder, SaveFiles.ProgressFileName), new PlayerData
        {
            healthPoints = 200, maxHealthPoints = 200, moveSpeed = 6f, savedLevel = "Level1", weaponryOn = true,
            gunsAvailable = guns, companionsAvailable = new bool[4], compHealthPoints = [1500, 1500, 1500, 1500],
        });
        SaveFiles.Write(SaveFiles.PathOf(folder, SaveFiles.SettingsFileName), new PlayerData
        {
            xPoints = Points, sounds = 1f, music = true, joystickStaysInFixedPosition = true,
        });
    }
}
