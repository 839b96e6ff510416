using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Game.Companions;
using Quarrow.Game.Player;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>The companions called in earlier levels arrive in the built levels after them beside the player.</summary>
public sealed class CompanionsComeAlongTests : IDisposable
{
    private readonly LocalizedRun game = new(seed: 8);
    private HeadlessRunner run => game.Run;

    public CompanionsComeAlongTests()
    {
        run.Input.SetControllers("Keyboard");
    }

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData("Level7", "Level6")]
    [InlineData("Level17", "Level16")]
    public void The_called_companions_start_beside_the_player_and_the_others_stay_away(string level, string before)
    {
        // The state object of the level before carries the calls over the load, as it does in play.
        run.Load(before);
        run.Step(2);
        GlobalControl.control.companionsAvailable[1] = true;
        GlobalControl.control.companionsAvailable[3] = true;
        run.Simulation.Scenes.LoadScene(level);
        run.StepUntil(() => run.Simulation.Scenes.ActiveSceneName == level, 60);
        run.Step(3);

        var player = run.Find<PlayerController>().Transform.Position;
        var present = run.Simulation.FindObjectsOfType<Companion>();
        Assert.Equal(new[] { CompanionName.Zeve, CompanionName.Vudur }, present.Select(c => c.companionName).Order());
        Assert.All(present, c =>
        {
            Assert.True(c.readyToGo, $"{c.companionName} follows");
            var d = Vector2.Distance(new Vector2(c.Transform.Position.X, c.Transform.Position.Y), new Vector2(player.X, player.Y));
            Assert.True(d < 2.5f, $"{c.companionName} starts {d:0.0} units from the player");
        });
    }
}
