/*
 * Follows the tutorial of the first level from its start to its end and checks that another level
 * never shows it. The first test moves the clock to either side of the starting moment, watches
 * the steps change at time scale 0, holds and releases them through TutorialHolder, and finally
 * ends the tutorial by a direct call. Its checks build on one another, so their order matters.
 */
using Quarrow.Engine.Animation;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

public sealed class TutorialTests
{
    [Fact]
    public void In_the_first_level_the_tutorial_freezes_the_game_two_seconds_in_and_its_steps_play_at_time_scale_0()
    {
        using var rig = new ScreenRig("Level1", tutorial: true);
        var tutorial = rig.Level.Run.Find<Tutorial>();
        var panel = rig.Part("Tutorial/TutorialPanel");
        // The rig has run one second already.
        rig.Level.Run.StepSeconds(0.9f);
        Assert.False(tutorial.tutorialScreenActive);
        // This takes the level from about 1.9 to about 2.1 seconds, so the start at two seconds
        // falls between the two checks.
        rig.Level.Run.StepSeconds(0.2f);
        Assert.True(tutorial.tutorialScreenActive);
        Assert.Equal(0f, rig.TimeScale);
        Assert.True(panel.ActiveSelf);
        foreach (var control in new[] { tutorial.pauseButton, tutorial.fireButton, tutorial.joystickButton, tutorial.shieldButton, tutorial.inventoryButton })
        {
            Assert.False(control!.ActiveSelf);
        }

        // The steps advance in real time while the game stands still.
        Assert.True(panel.Transform.Find("Steps/Step1")!.GameObject.ActiveSelf);
        rig.Level.Run.StepSeconds(4f);
        Assert.False(panel.Transform.Find("Steps/Step1")!.GameObject.ActiveSelf);
        Assert.True(panel.Transform.Find("Steps/Step2")!.GameObject.ActiveSelf);

        // Its pause control holds the steps; resume lets them go on.
        var holder = panel.GetComponent<TutorialHolder>()!;
        holder.pauseAnimation();
        // The time scale is already 0 here, so the hold has to show in the animator's own speed.
        Assert.Equal(0f, panel.GetComponent<Animator>()!.Speed);
        holder.resumeAnimation();
        Assert.Equal(1f, panel.GetComponent<Animator>()!.Speed);

        // Pause and heal stay shut while it is shown.
        rig.Tap(InputNames.Pause);
        rig.Tap(InputNames.Heal);
        Assert.False(rig.Pause.pausedScreenActive);
        Assert.False(rig.Pause.healScreenActive);

        // Ends the tutorial at once instead of playing out the remaining steps; the frame after it
        // lets the change take effect before the checks.
        holder.finishTutorial();
        rig.Step();
        Assert.False(tutorial.tutorialScreenActive);
        Assert.Equal(1f, rig.TimeScale);
        Assert.False(panel.ActiveSelf);
        Assert.True(tutorial.fireButton!.ActiveSelf && tutorial.joystickButton!.ActiveSelf && tutorial.pauseButton!.ActiveSelf);
        Assert.True(rig.Level.Animator("Canvas/TopBar").IsInState(ScreenStates.TopBarIn));
        // Once is enough in a scene.
        rig.Level.Run.StepSeconds(3f);
        Assert.False(tutorial.tutorialScreenActive);
    }

    [Fact]
    public void Other_levels_have_no_tutorial()
    {
        // The tutorial is asked for here as well, so only the level can be what keeps it away.
        using var rig = new ScreenRig("Level2", tutorial: true);
        // Five seconds is well past the two at which the first level's tutorial starts.
        rig.Level.Run.StepSeconds(5f);
        Assert.False(rig.Level.Run.Find<Tutorial>().tutorialScreenActive);
        Assert.Equal(1f, rig.TimeScale);
    }
}
