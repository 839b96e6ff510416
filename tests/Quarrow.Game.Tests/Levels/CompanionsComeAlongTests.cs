/*
 * Checks that companions marked as called in GlobalControl turn up near the player in a later
 * level, either carried over a direct scene load or restored through the menu from the saved game.
 * Both tests load an earlier level first, because the flags are set on the state object that level
 * brings, and then change scene through the simulation itself. A few frames are stepped after each
 * change before anything is looked up.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Game.Companions;
using Quarrow.Game.Player;
using Quarrow.Game.Screens;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>The companions called in earlier levels arrive in the built levels after them beside the player.</summary>
public sealed class CompanionsComeAlongTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own run,
    /// and Dispose ends it.
    /// </summary>
    private readonly LocalizedRun game = new(seed: 8);
    private HeadlessRunner run => game.Run;

    public CompanionsComeAlongTests()
    {
        run.Input.SetControllers("Keyboard");
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("Level6", "Level5")]
    [InlineData("Level7", "Level6")]
    [InlineData("Level10", "Level9")]
    [InlineData("Level8", "Level7")]
    [InlineData("Level11", "Level10")]
    [InlineData("Level17", "Level16")]
    public void The_called_companions_start_beside_the_player_and_the_others_stay_away(string level, string before)
    {
        // The state object of the level before carries the calls over the load, as it does in play.
        run.Load(before);
        run.Step(2);
        GlobalControl.control.companionsAvailable[1] = true;
        GlobalControl.control.companionsAvailable[3] = true;
        // The flags have to be set before this load, since the companions are looked up only three
        // frames after the new level becomes active.
        run.Simulation.Scenes.LoadScene(level);
        run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == level, 60);
        run.Step(3);

        var player = run.Find<PlayerController>().Transform.Position;
        var present = run.Simulation.FindObjectsOfType<Companion>();
        // Order sorts by the enum's value, so the order in which the objects are found does not
        // matter. The whole sequence is compared: a third companion or a missing one fails as
        // well.
        Assert.Equal(new[] { CompanionName.Zeve, CompanionName.Vudur }, present.Select(c => c.companionName).Order());
        Assert.All(present, c =>
        {
            Assert.True(c.readyToGo, $"{c.companionName} follows");
            // Only x and y are measured, so a difference in depth does not count as distance.
            var d = Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(player.X, player.Y));
            Assert.True(d < 2.5f, $"{c.companionName} starts {d:0.0} units from the player");
        });
    }

    [Fact]
    public void A_game_continued_from_the_menu_in_the_cargo_hold_brings_Rozure_called_on_the_hangar_deck_from_the_saved_game()
    {
        // Called on the hangar deck: the cargo hold's start writes the checkpoint that holds the call.
        run.Load("Level5");
        run.Step(2);
        GlobalControl.control.companionsAvailable[0] = true;
        run.Simulation.Scenes.LoadScene("Level6");
        run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == "Level6", 60);
        run.Step(3);
        run.Simulation.Scenes.LoadScene("MainMenu");
        run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == "MainMenu", 60);
        run.Step(3);
        // Forgotten in memory, so that only the saved game can bring her.
        GlobalControl.control.companionsAvailable[0] = false;
        // Resuming from the menu has to bring back both the level and the call: the flag in memory
        // was cleared just above, and the scene waited for next is Level6.
        run.Find<MenuScreen>().ResumeGame();
        run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == "Level6", 60);
        run.Step(3);

        // Fails on none and on more than one, so this also shows that no uncalled companion came
        // along.
        var rozure = Assert.Single(run.Simulation.FindObjectsOfType<Companion>());
        Assert.Equal(CompanionName.Rozure, rozure.companionName);
        Assert.True(rozure.readyToGo, "Rozure follows");
        var player = run.Find<PlayerController>().Transform.Position;
        var d = Vector2.Distance(new Vector2(rozure.Transform.Position.X, rozure.Transform.Position.Y), new Vector2(player.X, player.Y));
        Assert.True(d < 2.5f, $"Rozure starts {d:0.0} units from the player");
    }
}
