/*
 * Checks what the pause screen's own actions do: the question before the main menu, the two
 * rate-us answers and the options panel. The tests mostly call PauseScreen's methods directly
 * instead of tapping keys, then read the result from animator states, the save files, the time
 * scale and the scene that is active or pending. Points and health are set just before the call
 * that saves, so the values found in the files show which of them that call wrote.
 */
using Quarrow.Game.Level;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Screens;

public sealed class PauseMenuTests
{
    [Fact]
    public void Back_to_the_main_menu_asks_first_and_then_saves_the_points_but_not_the_health()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Pause);
        rig.Pause.MainMenu();
        rig.Step();
        Assert.True(rig.Animator("Dimmer/QuestionToMenu").IsInState(ScreenStates.PanelIn));
        rig.Pause.NotToMenu();
        rig.Step();
        Assert.True(rig.Animator("Dimmer/PauseMenu").IsInState(ScreenStates.PanelIn));
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);

        // Both values are changed in the running game, but only one may reach its file: the
        // settings file must hold the 910 points, while the progress file must still say 200
        // health, not 35.
        rig.State.xPoints = 910;
        rig.State.healthPoints = 35;
        rig.Pause.MainMenu();
        rig.Pause.YesToMenu();
        // No frame is stepped between YesToMenu and these reads, so the saving has to be finished
        // inside the call; for the same reason the main menu is still a pending load below.
        Assert.Equal(910, GameOverTests.Read(rig, SaveFiles.SettingsFileName).GetInt32("xPoints"));
        Assert.Equal(200, GameOverTests.Read(rig, SaveFiles.ProgressFileName).GetInt32("healthPoints"));
        Assert.Equal("MainMenu", rig.Sim.Scenes.PendingLoad);
        Assert.Contains("{\"cmd\":\"11\"}", rig.Activity.Commands);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_of_the_rate_us_panel_saves_the_points_and_goes_on_to_the_next_level_three_seconds_later(bool now)
    {
        using var rig = new ScreenRig();
        // Starting from 0 lets the key tell the answers apart: RateUsNow must raise it to 1, and
        // RateUsLater must leave it at 0.
        rig.Level.Run.Settings.SetInt(LevelManager.RateUsKey, 0);
        rig.Pause.RateUsMenu();
        rig.Step();
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(rig.Animator("Dimmer/RateUsBar").IsInState(ScreenStates.PanelIn));
        rig.State.xPoints = 444;
        if (now) rig.Pause.RateUsNow();
        else rig.Pause.RateUsLater();
        Assert.Equal(now ? 1 : 0, rig.Level.Run.Settings.GetInt(LevelManager.RateUsKey));
        Assert.Equal(444, GameOverTests.Read(rig, SaveFiles.SettingsFileName).GetInt32("xPoints"));
        Assert.Equal(1f, rig.TimeScale);
        // A second answer while the level fades out starts no second load.
        var later = rig.Part("Dimmer/RateUsBar/Later").GetComponent<Engine.Interface.Button>()!;
        Assert.False(later.IsInteractable);
        later.Click();
        // The two waits bracket the three seconds: at about 2.9 the old level is still active, at
        // about 3.1 the next one is.
        rig.Level.Run.StepSeconds(2.9f);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        rig.Level.Run.StepSeconds(0.2f);
        Assert.Equal("Level3", rig.Sim.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_pause_screens_options_are_the_shared_options_panel_sliding_in_and_out_with_its_back_button()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Pause);
        rig.Pause.Options();
        rig.Step();
        Assert.NotNull(rig.Pause.options);
        Assert.True(rig.Animator("Dimmer/OptionsBar").IsInState(ScreenStates.OptionsIn));
        Assert.Equal("Graphics", Engine.Interface.InterfaceSystem.Of(rig.Sim).SelectedObject?.Name);
        rig.Part("Dimmer/OptionsBar/Page/Panel/Back").GetComponent<Engine.Interface.Button>()!.Click();
        rig.Step();
        Assert.True(rig.Animator("Dimmer/OptionsBar").IsInState(ScreenStates.OptionsOut));
        // Only the options have gone: the pause menu beneath them stays active, so the game is not
        // resumed by their back button.
        Assert.False(rig.Pause.appeared);
        Assert.True(rig.Pause.pausedScreenActive);
    }
}
