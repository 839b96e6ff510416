using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Bosses;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>
/// The security wing's way out is the chief's to keep: the console of the last door stands in his hall, and a console
/// does not answer while an enemy is near the player, so the door opens once he is down.
/// </summary>
public sealed class SecurityWingTests
{
    [Fact]
    public void The_last_doors_console_stays_silent_while_the_chief_stands_near_and_opens_the_door_once_he_is_down()
    {
        using var run = new HeadlessRunner(seed: 4);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Input.SetControllers("Keyboard");
        run.Load("Level8");
        run.Step(80);
        var chief = Assert.Single(run.Simulation.FindObjectsOfType<Boss>()).Enemy!;
        var console = run.Simulation.FindByName("ExitConsole")!.GetComponent<IteractController>()!;
        var door = run.Simulation.FindByName("ExitDoor")!.GetComponent<Gates>()!;
        Assert.Equal(door.gateNumber, console.gateToOpen);
        Assert.True(door.gateLocked, "the way out starts locked");

        var player = run.Find<PlayerController>();
        var at = console.Transform.Position + new Vector3(-0.6f, 0f, 0f);
        void PressAtTheConsole()
        {
            for (var i = 0; i < 4; i++)
            {
                player.Transform.Position = at;
                run.Step(6);
                run.Input.Tap(IteractController.IteractButton);
                run.Step(6);
            }
        }

        chief.Transform.Position = at + new Vector3(-6f, 2f, 0f);
        PressAtTheConsole();
        Assert.False(chief.isDead);
        Assert.True(door.gateLocked, "the console answered with the chief six units away");

        chief.EnemyHit(chief.healthPoints + 1);
        foreach (var e in run.Simulation.FindObjectsOfType<Enemy>()) if (!e.isDead && Vector3.Distance(e.Transform.Position, at) < 12f) e.EnemyHit(e.healthPoints + 1);
        PressAtTheConsole();
        Assert.False(door.gateLocked, "the console did not open the way out with the chief down");
    }
}
