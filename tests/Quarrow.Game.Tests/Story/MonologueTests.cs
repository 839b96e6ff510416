/*
 * Plays the last level headless from the captain's log to the credits and checks what is on screen
 * at fixed times. The constructor loads Level17 and lets it settle, so the test begins in a
 * running level. One long test then taps the interact button at the log and moves forward through
 * a single timeline counted from that tap. Most checks come in pairs just before and just after a
 * moment, which pins an event to a narrow window. The order of the steps matters, because
 * simulated time only moves forward.
 */
using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Story;

/// <summary>The last level: the captain's log and the final monologue that ends the game in the credits.</summary>
public sealed class MonologueTests : IDisposable
{
    private readonly LocalizedRun game = new(seed: 4);
    private HeadlessRunner run => game.Run;

    public MonologueTests()
    {
        run.Input.SetControllers("Keyboard");
        run.Load("Level17");
        run.Step(3);
    }

    public void Dispose() => game.Dispose();

    private PlayerText Speech => run.Find<PlayerText>();

    /// <summary>
    /// Null when the text component is missing or disabled, so text left in a hidden component does
    /// not count as shown.
    /// </summary>
    private string? Shown => Speech.textComponent is { Enabled: true } t ? t.Text : null;

    private string ProgressFile => run.Folders.Persistent + SaveFiles.ProgressFileName;

    [Fact]
    public void The_captains_log_starts_four_lines_then_the_fade_the_shot_the_erased_save_and_the_credits()
    {
        Assert.Equal(18, run.Simulation.Scenes.ActiveSceneIndex);
        // This makes the last file check meaningful: without a save at the start, its absence at
        // the end would prove nothing.
        Assert.True(File.Exists(ProgressFile), "the level start took its checkpoint");
        var player = run.Find<PlayerController>();
        // Single throws unless the level holds exactly one captain's log.
        var log = run.Simulation.FindObjectsOfType<IteractController>().Single(c => c.iteractObject == IteractController.IteractObject.captainLog);
        // In front of the log, on the carpet: beside it stands the desk.
        player.GetComponent<RigidBody>()!.Transform.Position = log.Transform.Position + new Vector3(0f, -1f, 0f);
        run.Step(3);
        run.Input.Tap(IteractController.IteractButton);
        run.Step(1);
        // Zero of the timeline: the clock one frame after the tap. Every time passed to At is
        // added to it.
        var start = run.Simulation.Time.Time;
        run.Step(1);
        var level = run.Find<LevelManager>();
        Assert.Equal("InGamBtnTopMoveUp", level.topAnim!.CurrentStateName);
        Assert.Equal("InGamBtnBottomMoveDown", level.bottomAnim!.CurrentStateName);
        Assert.Equal(BodyConstraints.FreezeAll, player.GetComponent<RigidBody>()!.Constraints);

        // Steps until the clock reaches start + t, then one frame more so that what is due at t
        // has run. The small tolerance keeps rounding in the clock from costing an extra frame.
        // Calls must come in rising order, as a time already past still advances one frame.
        void At(double t) { while (run.Simulation.Time.Time < start + t - 1e-6) run.Step(); run.Step(); }

        // Each line from its moment for 11 s; the last until the fade begins at 44 + 7.
        (double From, string Key)[] lines = { (8, "zeru_sc_fin_1"), (20, "zeru_sc_fin_2"), (32, "zeru_sc_fin_3"), (44, "zeru_sc_fin_4") };
        At(7.9);
        Assert.NotEqual(Locale.Text(lines[0].Key), Shown);
        foreach (var (from, key) in lines)
        {
            At(from + 0.1);
            Assert.Equal(Locale.Text(key), Shown);
            Assert.Equal(PlayerText.StoryColor, Speech.textComponent!.Color);
        }
        // The stick went with the first line, its knob too, and stays gone to the end.
        var stick = level.joystick!.GetComponentsInChildren<Quarrow.Engine.Interface.Image>(includeInactive: true);
        // The count comes first because Assert.All passes on an empty list.
        Assert.True(stick.Count >= 2, "the stick has a background and a knob");
        Assert.All(stick, image => Assert.False(image.Enabled));
        At(50.8);
        Assert.Equal(Locale.Text("zeru_sc_fin_4"), Shown);
        At(51.2);
        Assert.NotEqual(Locale.Text("zeru_sc_fin_4"), Shown);

        At(57.9);
        Assert.NotEqual("BlackScreenFadeIn", level.blackScreen!.CurrentStateName);
        At(58.1);
        Assert.Equal("BlackScreenFadeIn", level.blackScreen!.CurrentStateName);
        At(61.9);
        var sound = SoundManager.Of(run.Simulation)!;
        Assert.NotEqual("final_shot", sound.efxSource!.Clip?.Name);
        At(62.1);
        Assert.Equal("final_shot", sound.efxSource!.Clip?.Name);
        // The save still exists after the shot, so it is erased between here and the check after
        // 65 s.
        Assert.True(File.Exists(ProgressFile));

        At(64.9);
        Assert.Equal("Level17", run.Simulation.Scenes.ActiveSceneName);
        At(65.1);
        Assert.Equal(PlayerText.CreditsScene, run.Simulation.Scenes.ActiveSceneName);
        Assert.False(File.Exists(ProgressFile), "the saved game is erased");
        Assert.NotNull(run.Find<LoadMainMenu>());
    }
}
