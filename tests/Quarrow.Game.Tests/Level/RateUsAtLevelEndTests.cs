using System.Numerics;
using Quarrow.Engine.Interface;
using Quarrow.Game.Level;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Level;

/// <summary>
/// The rate-us question at the end of the level whose set-up asks for it (build index 5, "Level4"): it holds the game
/// until it is answered, by keys, pad or pointer, and then the level is left as its exit would leave it.
/// </summary>
public sealed class RateUsAtLevelEndTests
{
    private static readonly Vector3 ExitAt = new(20f, 0f, 0f);

    private static LevelRig Level(string scene, string next, bool standIn = false)
    {
        LevelRig rig = null!;
        rig = new LevelRig(scene, more: (r, sim) =>
        {
            if (standIn) sim.CreateObject("StandIn").AddComponent<SceneStandIn>().delay = 60f;
            else sim.Spawn(r.Loader.Template("templates/level/levelEnd"), ExitAt, 0f);
        });
        rig.Sim.Scenes.Register(next, sim => rig.Build(sim, withPlayer: false));
        // Past the bars' slide-in.
        rig.Step(30);
        return rig;
    }

    // The panel stays active as it slides away; its animator tells whether it is in.
    private static bool Asking(LevelRig rig) => rig.Animator("Canvas/Screens/Dimmer/RateUsBar").IsInState(ScreenStates.PanelIn);

    private static string? Selected(LevelRig rig) => InterfaceSystem.Of(rig.Sim).SelectedObject?.Name;

    [Theory]
    [InlineData(InputNames.Submit, 1)]   // the first button, "rate now", is selected
    [InlineData(InputNames.Cancel, 0)]   // back means "later"
    public void The_exit_of_the_asking_level_holds_the_game_on_the_question_and_leaves_after_the_answer(string answer, int flag)
    {
        using var rig = Level("Level4", "Level5");
        rig.State.xPoints = 321;
        rig.Player.Transform.Position = ExitAt;
        rig.Step(2);
        Assert.True(Asking(rig));
        Assert.Equal(0f, rig.Sim.Time.TimeScale);
        Assert.Equal("Now", Selected(rig));
        Assert.False(rig.Part("Canvas/LoadingScreen").ActiveSelf, "the level began to leave before the answer");
        rig.Run.StepSeconds(5f);
        Assert.Equal("Level4", rig.Sim.Scenes.ActiveSceneName);

        rig.Run.Input.Tap(answer);
        rig.Step(2);
        Assert.False(Asking(rig));
        Assert.Equal(flag, rig.Run.Settings.GetInt(LevelManager.RateUsKey));
        Assert.True(rig.Part("Canvas/LoadingScreen").ActiveSelf);
        rig.State.xPoints = 0;
        rig.State.LoadPointsAndGameSettings();
        Assert.Equal(321, rig.State.xPoints);

        // Walking back into the exit while the level fades asks nothing again.
        rig.Player.Transform.Position = Vector3.Zero;
        rig.Step(3);
        rig.Player.Transform.Position = ExitAt;
        rig.Step(3);
        Assert.False(Asking(rig));
        Assert.Equal(1f, rig.Sim.Time.TimeScale);
        rig.Run.StepSeconds(3.2f);
        Assert.Equal("Level5", rig.Sim.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Another_level_leaves_at_once_without_asking()
    {
        using var rig = Level("Level3", "Level4");
        rig.Player.Transform.Position = ExitAt;
        rig.Step(2);
        Assert.False(Asking(rig));
        Assert.Equal(1f, rig.Sim.Time.TimeScale);
        rig.Run.StepSeconds(3.2f);
        Assert.Equal("Level4", rig.Sim.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_stand_in_level_asks_when_fire_goes_on_and_the_same_press_does_not_answer()
    {
        using var rig = Level("Level4", "Level5", standIn: true);
        // Space is both "Fire" (go on) and "Submit" (press the selected button).
        rig.Run.Input.Tap(InputNames.Fire).Tap(InputNames.Submit);
        rig.Step(3);
        Assert.True(Asking(rig));
        Assert.Equal("Level4", rig.Sim.Scenes.ActiveSceneName);
        // Past the slide-in, where the player sees it.
        rig.Run.StepSeconds(1f);
        Assert.Equal("Now", Selected(rig));

        var later = rig.Part("Canvas/Screens/Dimmer/RateUsBar/Later").GetComponent<RectTransform>()!.WorldCentre;
        var ui = InterfaceSystem.Of(rig.Sim);
        ui.PointerDown(0, new Vector2(later.X, later.Y));
        rig.Step();
        ui.PointerUp(0, new Vector2(later.X, later.Y));
        rig.Step();
        Assert.False(Asking(rig));
        rig.Run.StepSeconds(3.2f);
        Assert.Equal("Level5", rig.Sim.Scenes.ActiveSceneName);
    }
}
