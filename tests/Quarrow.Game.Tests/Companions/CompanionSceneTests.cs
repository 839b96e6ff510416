/*
 * Plays the companions' scene from its own content in one long run: the player calls all four
 * companions, then the fight goes on until the wounded one dies. The constructor starts a
 * localized headless game and loads the scene, and Dispose ends it. xUnit makes a new instance for
 * each test, so a test added here would start from a fresh scene.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;
using Quarrow.Game.Interaction;
using Quarrow.Game.Player;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Companions;

/// <summary>The companions' hall as a player gets it with --scene Companions.</summary>
public sealed class CompanionSceneTests : IDisposable
{
    private readonly LocalizedRun game = new(seed: 21);
    private HeadlessRunner run => game.Run;

    public CompanionSceneTests()
    {
        run.Input.SetControllers("Keyboard");
        run.Load("Companions");
        run.Step(2);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_player_calls_all_four_fights_a_wave_beside_them_and_loses_the_wounded_one_for_good()
    {
        var party = run.Simulation.FindObjectsOfType<Companion>();
        // Also fixes the order of the list: the checks below take party[3] for Vudur and index 3
        // for his slot.
        Assert.Equal(Enum.GetValues<CompanionName>(), party.Select(c => c.companionName));
        Assert.All(party, c => Assert.False(c.readyToGo));
        var player = run.Find<PlayerController>();
        foreach (var c in party)
        {
            // The player is set down one unit to the right. Three frames let the contact register
            // before the tap, and two more let the tap take effect.
            player.GetComponent<RigidBody>()!.Transform.Position = c.Transform.Position + new Vector3(1f, 0f, 0f);
            run.Step(3);
            run.Input.Tap(IteractController.IteractButton);
            run.Step(2);
            Assert.True(c.readyToGo, $"{c.companionName} was called");
        }
        Assert.All(GlobalControlState(), Assert.True);

        // The first wave comes at 20 s; Vudur, who came in wounded, falls in it while the others fight on.
        var fell = run.StepUntil(() => party[3].isDead, 60 * 30);
        // The wait is capped at 1800 frames, 60 s; if it runs out, the message reports the state
        // of the fight.
        Assert.True(fell, $"Vudur fell: health {string.Join(",", party.Select(c => c.healthPoints))}, enemies {run.Simulation.FindObjectsWithTag("Enemy").Count}, wave {run.Find<Quarrow.Game.Arena.WaveDirector>().currentWave}, player {player.Transform.Position} {Quarrow.Game.State.GlobalControl.control.healthPoints}, vudur {party[3].Transform.Position}");
        Assert.False(GlobalControlState()[3]);
        Assert.Equal(IteractController.IteractObject.companionDeadBody, party[3].GetComponent<IteractController>()!.iteractObject);
        // Either sign will do for one of the other three: an enemy in view now, or health already
        // below the starting value.
        Assert.Contains(party.Take(3), c => c.companionAttackController!.IsEnemyAround || c.healthPoints < CompanionHealth.Early);
    }

    private bool[] GlobalControlState() => Quarrow.Game.State.GlobalControl.control.companionsAvailable;
}
