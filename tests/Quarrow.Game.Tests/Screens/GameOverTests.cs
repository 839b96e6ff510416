/*
 * Follows the game over screen from the player's death to each way out: revive for points, revive
 * for a video, restart and menu. Most tests start from Dead, which kills the player and waits
 * until the panel is up. They then call the screen's methods and compare the state in memory with
 * the saved files, read back through Read. The order of saving and loading matters throughout,
 * because it decides whether points or checkpoint values survive.
 */
using System.Formats.Nrbf;
using Quarrow.Game.Player;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Screens;

public sealed class GameOverTests
{
    [Fact]
    public void Two_to_three_seconds_after_the_death_the_game_freezes_under_the_game_over_panel_and_asks_for_the_over_break()
    {
        using var rig = new ScreenRig();
        rig.State.xPoints = 321;
        rig.State.killedEnemies = 7;
        rig.Level.Run.Find<PlayerController>().Die();
        // 1.9 s is just short of the shortest wait; the 1.2 s below make it 3.1 s, just past the
        // longest.
        rig.Level.Run.StepSeconds(1.9f);
        Assert.False(rig.GameOver.gameOverScreenActive);
        rig.Level.Run.StepSeconds(1.2f);
        Assert.True(rig.GameOver.gameOverScreenActive);
        Assert.True(rig.State.didDie);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Contains("{\"cmd\":\"7\",\"name\":\"over\"}", rig.Activity.Commands);
        Assert.True(rig.Animator("Dimmer/GameOverPanel").IsInState(ScreenStates.PanelIn));
        Assert.Equal("321", rig.GameOver.pointsCount!.Text);
        Assert.Equal("7", rig.GameOver.enemyCount!.Text);
        // The panel plays the denial sound once as it appears, so a refused revive later brings
        // the count to two.
        Assert.Equal(1, rig.Plays(rig.GameOver.buySoundDenied));
        // Only one game over, however many waits the death started.
        rig.Level.Run.StepSeconds(2f);
        Assert.Single(rig.Activity.Commands, c => c.Contains("\"over\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_revive_without_200_points_only_sounds_the_denial()
    {
        // One point short of the price of 200, the closest case that must still be refused.
        using var rig = Dead(points: 199);
        rig.GameOver.Revive();
        rig.Step(2);
        Assert.True(rig.GameOver.gameOverScreenActive);
        Assert.Equal(199, rig.State.xPoints);
        Assert.Equal(0f, rig.TimeScale);
        Assert.Equal(2, rig.Plays(rig.GameOver.buySoundDenied));
    }

    [Fact]
    public void A_revive_for_points_reads_the_checkpoint_writes_the_points_before_the_price_then_reloads_the_level_with_full_health()
    {
        using var rig = Dead(points: 500);
        // Since the level began: a gun found, kills, companions hurt.
        rig.State.gunsAvailable[5] = true;
        rig.State.killedEnemies = 12;
        rig.State.compHealthPoints[1] = 90;

        rig.GameOver.Revive();
        // The points file was written in the revive itself, before the price.
        Assert.Equal(500, Read(rig, SaveFiles.SettingsFileName).GetInt32("xPoints"));
        // 500 less the price of 200. The file still holds 500 at this moment, because only the
        // points in memory have been reduced.
        Assert.Equal(300, rig.State.xPoints);
        // Reading the checkpoint back undoes what was gained since: the gun is lost and the kills
        // return to 0.
        Assert.False(rig.State.gunsAvailable[5]);
        Assert.Equal(0, rig.State.killedEnemies);
        Assert.Equal(rig.State.maxHealthPoints, rig.State.healthPoints);
        Assert.False(rig.State.didDie);
        Assert.All(rig.State.compHealthPoints, h => Assert.Equal(GameOverScreen.CompanionHealthAfterRevive, h));
        Assert.Equal(1f, rig.TimeScale);

        // Kept because the rig's property gives the new level's screen after the reload, and the
        // old one could no longer be checked.
        var oldScreen = rig.GameOver;
        rig.Step(2);
        Assert.True(oldScreen.IsDestroyed);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        Assert.False(rig.GameOver.gameOverScreenActive);
        Assert.True(rig.Level.Run.Find<PlayerController>().GameObject.ActiveSelf);
        // The reloaded level's own start writes the new points.
        Assert.Equal(300, Read(rig, SaveFiles.SettingsFileName).GetInt32("xPoints"));
    }

    [Fact]
    public void The_video_revive_asks_the_advertising_side_and_revives_for_free_when_the_video_was_watched()
    {
        using var rig = Dead(points: 50);
        rig.GameOver.WatchAd();
        rig.Step();
        Assert.Contains("{\"cmd\":\"6\"}", rig.Activity.Commands);
        // Asking for the video changes nothing yet; the screen stays up until the reward arrives.
        Assert.True(rig.GameOver.gameOverScreenActive);

        rig.Rewarded();
        rig.Step(2);
        // 50 points would not pay for a revive, and they are left as they were, so no price was
        // taken.
        Assert.Equal(50, rig.State.xPoints);
        Assert.Equal(rig.State.maxHealthPoints, rig.State.healthPoints);
        Assert.False(rig.GameOver.gameOverScreenActive);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void A_restart_saves_the_points_then_reads_both_files_back_and_loads_the_checkpoint_level()
    {
        using var rig = Dead(points: 640);
        rig.State.gunsAvailable[4] = true;
        rig.GameOver.RestartLevel();
        // The points survive because they are written before the files are read. In the opposite
        // order the older saved value would replace the 640, just as the gun found since is lost.
        Assert.Equal(640, rig.State.xPoints);
        Assert.False(rig.State.gunsAvailable[4]);
        Assert.Equal("Level2", rig.State.savedLevel);
        rig.Step(2);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void Back_to_the_menu_from_the_game_over_saves_the_points_and_loads_the_menu()
    {
        using var rig = Dead(points: 77);
        rig.GameOver.MainMenu();
        Assert.Equal(77, Read(rig, SaveFiles.SettingsFileName).GetInt32("xPoints"));
        // No frame is stepped after the call, so the menu is still a pending load and not yet the
        // active scene.
        Assert.Equal("MainMenu", rig.Sim.Scenes.PendingLoad);
    }

    /// <summary>
    /// Waits 3.1 s, past the longest delay after a death, so the caller gets a frozen game with the
    /// panel up. The caller disposes the rig.
    /// </summary>
    private static ScreenRig Dead(int points)
    {
        var rig = new ScreenRig();
        rig.State.xPoints = points;
        rig.Level.Run.Find<PlayerController>().Die();
        rig.Level.Run.StepSeconds(3.1f);
        Assert.True(rig.GameOver.gameOverScreenActive);
        return rig;
    }

    /// <summary>
    /// Decodes the save into records without creating the saved types. The name is appended
    /// directly to the folder, which therefore has to end with a separator; a missing file throws
    /// and fails the test.
    /// </summary>
    internal static ClassRecord Read(ScreenRig rig, string name)
    {
        using var stream = File.OpenRead(rig.Level.Run.Folders.Persistent + name);
        return Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
    }
}
