using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Audio;

namespace Quarrow.Game.Tests.Level;

/// <summary>The chain of scenes: the level end, the return to the menu, the stand-ins and the music across loads.</summary>
public sealed class SceneFlowTests
{
    /// <summary>
    /// Far enough from the player's start at the origin that the level ends only when a test moves
    /// the player here.
    /// </summary>
    private static readonly Vector3 ExitAt = new(20f, 0f, 0f);

    private static LevelRig LevelWithExit(Action<GlobalControl>? state = null, Action? nextLoaded = null)
    {
        LevelRig rig = null!;
        // The callback runs inside the constructor, while `rig` is still null, so it has to use
        // the `r` it is given. The Level2 callback below runs later and can use `rig`.
        rig = new LevelRig("Level1", state: state, more: (r, sim) => sim.Spawn(r.Loader.Template("templates/level/levelEnd"), ExitAt, 0f));
        // The next level, as the level kit builds it.
        rig.Sim.Scenes.Register("Level2", sim =>
        {
            // Called on every load of Level2, which lets a test count the loads.
            nextLoaded?.Invoke();
            rig.Build(sim, withPlayer: false);
        });
        return rig;
    }

    [Fact]
    public void Reaching_the_exit_saves_the_points_fades_out_and_loads_the_next_level_three_seconds_later()
    {
        using var rig = LevelWithExit(s => s.xPoints = 10);
        rig.Step(3);
        // The level started with 10 points, so if 990 comes back from the files it can only have
        // been written at the exit.
        rig.State.xPoints = 990;
        rig.Player.Transform.Position = ExitAt;
        rig.Step(2);

        // Only the points and settings are written here.
        rig.State.xPoints = 0;
        // Both values are spoiled in memory first, so what the asserts find must come from the
        // files.
        rig.State.savedLevel = "changed";
        rig.State.LoadPointsAndGameSettings();
        rig.State.Load();
        Assert.Equal(990, rig.State.xPoints);
        Assert.Equal("Level1", rig.State.savedLevel);

        Assert.Equal("BlackScreenFadeIn", rig.Animator("Canvas/BlackScreen").CurrentStateName);
        Assert.Equal("InGamBtnTopMoveUp", rig.Animator("Canvas/TopBar").CurrentStateName);
        Assert.Equal("InGamBtnBottomMoveDown", rig.Animator("Canvas/BottomBar").CurrentStateName);
        Assert.True(rig.Part("Canvas/LoadingScreen").ActiveSelf);
        Assert.False(rig.Part("Canvas/Joystick").GetComponent<Image>()!.Enabled);

        // The two frames above and 2.8 seconds stay short of the three-second wait; another 0.3
        // seconds passes it.
        rig.Run.StepSeconds(2.8f);
        Assert.Equal("Level1", rig.Sim.Scenes.ActiveSceneName);
        rig.Run.StepSeconds(0.3f);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        rig.Step();
        // The next level's start takes its own checkpoint.
        Assert.Equal("Level2", rig.State.savedLevel);
        // Spoiled once more to show that Level2's checkpoint reached the file and not only the
        // state object.
        rig.State.savedLevel = "changed";
        rig.State.Load();
        Assert.Equal("Level2", rig.State.savedLevel);
    }

    [Fact]
    public void The_loading_notice_comes_only_as_the_black_screen_darkens_and_after_the_bars_have_left()
    {
        using var rig = LevelWithExit();
        rig.Step(3);
        rig.Player.Transform.Position = ExitAt;
        rig.Step(2);
        Assert.True(rig.Part("Canvas/LoadingScreen").ActiveSelf);
        var notice = rig.Part("Canvas/LoadingScreen/Text").GetComponent<TextField>()!;
        var dark = rig.Part("Canvas/BlackScreen").GetComponent<Image>()!;
        var bar = rig.Animator("Canvas/BottomBar");
        // Frame by frame through the fade: never ahead of the dark, never over the bottom bar on its way out.
        for (var frame = 0; frame < 45; frame++)
        {
            Assert.True(notice.Color.A <= dark.Color.A, $"frame {frame}: the notice ({notice.Color.A}) is ahead of the dark ({dark.Color.A})");
            // A normalized time below 1 means that the bar's clip is still running, and until it
            // ends the notice must be fully transparent.
            if (bar.CurrentStateName == "InGamBtnBottomMoveDown" && bar.NormalizedTime < 1f) Assert.Equal(0f, notice.Color.A);
            rig.Step();
        }
        // Shows that the 45 frames covered the whole fade. A notice that never appeared would pass
        // the loop but fail here.
        Assert.Equal(1f, dark.Color.A);
        Assert.Equal(1f, notice.Color.A);
    }

    [Fact]
    public void A_player_trigger_without_a_player_does_not_end_the_level()
    {
        using var rig = LevelWithExit();
        rig.Step(2);
        var decoy = rig.Sim.CreateObject("Decoy");
        // Kept inactive until the tag, position, body and collider are all set, so it enters the
        // exit as a complete object.
        decoy.SetActive(false);
        decoy.Tag = LevelEnd.PlayerTriggerTag;
        decoy.Transform.Position = ExitAt;
        decoy.AddComponent<RigidBody>();
        // The decoy has the tag the exit looks for and a trigger, but no player component.
        decoy.AddComponent<CircleCollider>().IsTrigger = true;
        decoy.SetActive(true);
        // Longer than the three-second wait, so a wrongly started exit would have changed the
        // scene by now.
        rig.Run.StepSeconds(4f);
        Assert.Equal("Level1", rig.Sim.Scenes.ActiveSceneName);
        Assert.False(rig.Part("Canvas/LoadingScreen").ActiveSelf);
    }

    [Fact]
    public void A_second_entry_within_the_wait_starts_a_second_wait_that_goes_with_the_scene()
    {
        // Times from the first entry: the player leaves at 1 s and enters again at 1.5 s. The
        // first wait loads Level2 at about 3 s, and the second would end at about 4.5 s. The test
        // runs on to 6.2 s, so a second wait that outlived its scene would raise the count to 2.
        var loads = 0;
        using var rig = LevelWithExit(nextLoaded: () => loads++);
        rig.Step(2);
        rig.Player.Transform.Position = ExitAt;
        rig.Run.StepSeconds(1f);
        rig.Player.Transform.Position = Vector3.Zero;
        rig.Run.StepSeconds(0.5f);
        // Taken while the first wait is still running, so one more routine is exactly the second
        // wait.
        var before = rig.Sim.RunningRoutines;
        rig.Player.Transform.Position = ExitAt;
        rig.Run.StepSeconds(0.2f);
        Assert.Equal(before + 1, rig.Sim.RunningRoutines);
        rig.Run.StepSeconds(1.5f);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        rig.Run.StepSeconds(3f);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void The_credits_play_the_menu_music_and_return_to_the_menu_after_42_seconds()
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, LevelRig.Content);
        run.Load("Credits", sim =>
        {
            var sound = SoundRig.Build(sim);
            sound.menuMusicTrack = LevelRig.MenuTrack;
            sim.CreateObject("Back").AddComponent<LoadMainMenu>();
        });
        // An empty menu is enough, as only the change of scene matters; it must be registered
        // before the 42 seconds are over.
        run.Simulation.Scenes.Register("MainMenu", _ => { });
        run.Step();
        var music = SoundManager.Of(run.Simulation)!.menuMusicSource!;
        Assert.Same(LevelRig.MenuTrack, music.Clip);
        Assert.True(music.IsPlaying);
        run.StepSeconds(41.8f);
        Assert.Equal("Credits", run.Simulation.Scenes.ActiveSceneName);
        run.StepSeconds(0.3f);
        Assert.Equal("MainMenu", run.Simulation.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("Submit")]
    [InlineData("Cancel")]
    [InlineData("click")]
    public void A_press_of_confirm_or_back_or_a_click_leaves_the_credits_at_once(string button)
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, LevelRig.Content);
        run.Load("Credits", sim => sim.CreateObject("Back").AddComponent<LoadMainMenu>());
        var loads = 0;
        // Takes the place of the content's own menu, so that loads can be counted.
        run.Simulation.Scenes.Register("MainMenu", _ => loads++);
        // Without a press the credits stay, so the change below is due to the input.
        run.StepSeconds(2f);
        Assert.Equal("Credits", run.Simulation.Scenes.ActiveSceneName);
        // "click" is not a button name but selects a touch in this test; the other values are
        // tapped as buttons.
        if (button == "click") run.Input.TouchDown(0, new System.Numerics.Vector2(640f, 360f));
        else run.Input.Tap(button);
        run.Step(2);
        Assert.Equal("MainMenu", run.Simulation.Scenes.ActiveSceneName);
        // Runs past the moment when the 42-second wait would have ended. Had it survived the
        // press, the menu would load a second time.
        run.StepSeconds(42f);
        Assert.Equal(1, loads);
    }

    [Fact]
    public void A_new_game_goes_from_the_menu_through_the_intro_to_the_first_level()
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, LevelRig.Content);
        // An empty Level1 is registered only if the content has none, so the intro has somewhere
        // to lead.
        if (!run.Simulation.Scenes.Exists("Level1")) run.Simulation.Scenes.Register("Level1", _ => { });
        run.Load("MainMenu");
        run.StepSeconds(0.6f);
        // No game saved yet: the first-start bar, without continue, and the keys start on the new game.
        Assert.False(run.Simulation.FindByName("Menu/ContinueBar")?.ActiveInHierarchy ?? false);
        Assert.Equal("NewGame", InterfaceSystem.Of(run.Simulation).SelectedObject?.Name);
        // The menu has stored the middle difficulty although nobody chose one.
        Assert.Equal(2, run.Settings.GetInt(LevelSetupTable.DifficultyKey));
        run.Input.Tap("Submit");
        run.Step(2);
        Assert.Equal("Level0", run.Simulation.Scenes.ActiveSceneName);
        // The intro lasts about 24 seconds: it still runs after 23.5 and has gone after 24.2.
        run.StepSeconds(23.5f);
        Assert.Equal("Level0", run.Simulation.Scenes.ActiveSceneName);
        run.StepSeconds(0.7f);
        Assert.Equal("Level1", run.Simulation.Scenes.ActiveSceneName);
    }

    [Fact]
    public void With_a_saved_game_the_menu_offers_continue_and_the_keys_move_between_the_buttons()
    {
        // A folder of its own for each run, shared by the two runners below so that the second
        // finds the first one's save.
        var folder = Path.Combine(Path.GetTempPath(), "quarrow-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            // One frame of Level5 is enough, since a level's start writes the checkpoint. The rig
            // is disposed before the second runner opens the folder.
            using (var first = new LevelRig("Level5", withPlayer: false, dataFolder: folder)) first.Step();
            using var run = new HeadlessRunner(dataFolder: folder);
            GameContent.Install(run.Simulation, LevelRig.Content);
            run.Load("MainMenu");
            run.StepSeconds(0.6f);
            var ui = InterfaceSystem.Of(run.Simulation);
            Assert.True(run.Find("Menu/ContinueBar/Continue").ActiveInHierarchy);
            Assert.Equal("Continue", ui.SelectedObject?.Name);
            // The axis goes back to zero after each push, so the selection moves one button down
            // and then one button up.
            run.Input.SetAxis("Vertical", -1f);
            run.Step(2);
            run.Input.SetAxis("Vertical", 0f);
            run.Step();
            Assert.Equal("NewGame", ui.SelectedObject?.Name);
            run.Input.SetAxis("Vertical", 1f);
            run.Step(2);
            run.Input.SetAxis("Vertical", 0f);
            run.Step();
            Assert.Equal("Continue", ui.SelectedObject?.Name);
            run.Input.Tap("Submit");
            run.Step(2);
            Assert.Equal("Level5", run.Simulation.Scenes.ActiveSceneName);
        }
        finally
        {
            // Runs even when an assert fails, and after the runner declared inside the try block
            // has been disposed.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Quit_asks_the_program_to_close()
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, LevelRig.Content);
        run.Load("MainMenu");
        run.Step(2);
        run.Find<MenuScreen>().ExitGame();
        // Quitting only raises a flag on the simulation, which is why the test can read it
        // afterwards.
        Assert.True(run.Simulation.QuitRequested);
    }

    [Fact]
    public void Each_stand_in_level_loads_the_next_build_index()
    {
        // The built levels are played through by their own tests; the stand-ins between them must still lead on.
        var standIns = 0;
        // Each level gets a fresh runner, so nothing carries over. The last round expects Level16
        // to lead to Level17.
        for (var n = 3; n <= 16; n++)
        {
            using var run = new HeadlessRunner();
            GameContent.Install(run.Simulation, LevelRig.Content);
            var scene = "Level" + n;
            run.Load(scene);
            if (run.Simulation.FindObjectsOfType<SceneStandIn>().Count == 0) continue;
            standIns++;
            var loading = run.Find("HUD").Transform.Find("Canvas/LoadingScreen")!.GameObject;
            var gunButton = run.Find("HUD").Transform.Find("Canvas/BottomBar/GunButton")!.GameObject;
            run.StepSeconds(4.9f);
            Assert.False(loading.ActiveSelf);
            // Without a player there is no gun of his to show.
            Assert.False(gunButton.ActiveInHierarchy, $"{scene}: the stand-in shows a gun button");
            if (scene == "Level4")
            {
                // The level whose set-up asks the rate-us question holds on it until it is answered.
                Assert.True(run.StepUntil(() => run.Find<PauseScreen>().RateUsShown, 10), "the rate-us question did not come");
                // Answered once it has slid in, as a player would.
                run.StepSeconds(1f);
                // Cancel answers the question with "later", and only then does the level go on to
                // leave.
                run.Input.Tap(InputNames.Cancel);
            }
            Assert.True(run.StepUntil(() => loading.ActiveSelf, 10), $"{scene}: a stand-in level leaves through the loading overlay");
            // The overlay comes first and the scene changes about three seconds after it, so the
            // level must still be active here.
            run.StepSeconds(2.9f);
            Assert.Equal(scene, run.Simulation.Scenes.ActiveSceneName);
            Assert.True(run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName != scene, 10), $"{scene} did not leave");
            Assert.Equal("Level" + (n + 1), run.Simulation.Scenes.ActiveSceneName);
        }
        // Without this check the test would pass without testing anything once every level is
        // skipped.
        Assert.True(standIns > 0, "no stand-in level is left: this test can go");
    }

    /// <summary>
    /// The state object made in the menu must end up with the new scene's music source, whether or
    /// not that scene brings a `GlobalControl` of its own.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_scene_load_the_music_switch_reaches_the_new_scenes_music(bool newSceneHasACopy)
    {
        using var run = new HeadlessRunner();
        GameContent.Install(run.Simulation, LevelRig.Content);
        var loader = run.Simulation.Service<Engine.Documents.DocumentLoader>()!;
        run.Load("MainMenu", sim =>
        {
            sim.Spawn(loader.Template("templates/level/state"));
            SoundRig.Build(sim);
        });
        AudioSource? second = null;
        run.Simulation.Scenes.Register("Level1", sim =>
        {
            var sound = SoundRig.Build(sim);
            second = sound.menuMusicSource;
            if (newSceneHasACopy)
            {
                // The copy a level brings names the level's own music channel.
                var copy = sim.CreateObject("GlobalControl");
                // Inactive while `levelMusic` is assigned, so the copy already names its channel
                // when it wakes.
                copy.SetActive(false);
                copy.AddComponent<GlobalControl>().levelMusic = second;
                copy.SetActive(true);
            }
        });
        run.Step(2);
        var first = GlobalControl.control.levelMusic;
        Assert.NotNull(first);
        run.Simulation.Scenes.LoadScene("Level1");
        run.Step(2);
        // Checked before the switch is used: a reference left on the menu's source would make the
        // switch act on the wrong one.
        Assert.Same(second, GlobalControl.control.levelMusic);
        GlobalControl.control.music = false;
        // The state applies the switch to the source during a frame, so each change needs a step
        // before it shows.
        run.Step();
        Assert.False(second!.Enabled);
        GlobalControl.control.music = true;
        run.Step();
        Assert.True(second.Enabled);
    }
}
