/*
 * Follows a waiting companion through the call with the interact button into a second level, and
 * checks that one who died does not arrive there. What carries over is State.companionsAvailable,
 * one flag a slot. NextLevel registers "Level2" with its companions switched off, and has to run
 * before LoadScene asks for that name. After the load, FindObjectsOfType yields the companions
 * that were switched on, so its result is the list of arrivals.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Companions;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Tests.Dialogue;

namespace Quarrow.Game.Tests.Companions;

/// <summary>Calling a waiting companion, and the companions a level brings along.</summary>
public class RecruitingTests
{
    // The next level as a level scene lists its companions: one object a slot, switched off until the level manager
    // switches on those that have joined.
    private static void NextLevel(CompanionRig rig)
    {
        rig.Sim.Scenes.Register("Level2", sim => rig.Level.Build(sim, more: (r, s) =>
        {
            var manager = s.FindObjectOfType<LevelManager>()!;
            // The list keeps the order of CompanionRig.Templates, so a position in it is a slot
            // number, as in companionsAvailable.
            manager.companions = CompanionRig.Templates.Select(t =>
            {
                // A companion left at this spot would fail the later distance check as long as the
                // player starts more than 3.6 units away from it.
                var c = s.Spawn(r.Loader.Template(t), new Vector3(20f, 20f, 0f), 0f);
                c.SetActive(false);
                return c;
            }).ToList();
        }));
    }

    [Fact]
    public void A_called_companion_joins_and_arrives_in_the_next_level_beside_the_player()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-1.5f, 0f, 0f), false));
        NextLevel(rig);
        rig.Level.Run.Input.SetControllers("Keyboard");
        rig.Step(3);
        Assert.False(rig[0].readyToGo);

        rig.Level.Run.Input.Tap(IteractController.IteractButton);
        rig.Step(2);
        Assert.True(rig[0].readyToGo);
        Assert.Equal(new[] { true, false, false, false }, rig.State.companionsAvailable);
        // With its interaction off, a companion that has joined cannot be called a second time.
        Assert.False(rig[0].GetComponent<IteractController>()!.Enabled);
        // The greeting is drawn at random from the numbered texts and the fixed greetings, so the
        // test can only ask that it belongs to their union.
        var greetings = SpeechRig.Texts("zeru_comp_go_", 2, 16);
        greetings.UnionWith(Quarrow.Game.Dialogue.PlayerText.CompanionGreetings);
        Assert.Contains(rig.Level.Player.GetComponentInChildren<Quarrow.Game.Dialogue.PlayerText>()!.textComponent!.Text, greetings);

        rig.Sim.Scenes.LoadScene("Level2");
        rig.Step(3);
        Assert.Equal("Level2", rig.Sim.Scenes.ActiveSceneName);
        var joined = rig.Sim.FindObjectsOfType<Companion>();
        var rozure = Assert.Single(joined);
        Assert.Equal(CompanionName.Rozure, rozure.companionName);
        Assert.True(rozure.readyToGo);
        var player = rig.Sim.FindObjectOfType<Quarrow.Game.Player.PlayerController>()!.Transform.Position;
        Assert.InRange(Vector3.Distance(rozure.Transform.Position, player), 0f, 3.6f);
        Assert.Equal(CompanionHealth.Early, rozure.healthPoints);
    }

    [Fact]
    public void A_companion_who_died_stays_out_of_the_next_level()
    {
        using var rig = new CompanionRig(state: s => s.companionsAvailable[0] = s.companionsAvailable[2] = true,
            companions: new[] { (0, new Vector3(-3f, 0f, 0f), true), (2, new Vector3(3f, 0f, 0f), true) });
        NextLevel(rig);
        rig.Step(2);
        // The indexer counts the companions handed to the rig, not the slots: rig[1] is the one in
        // slot 2. Its flag was true at the start, so only its death can keep it out of the next
        // level.
        rig[1].hitCompanion(100000);
        rig.Sim.Scenes.LoadScene("Level2");
        rig.Step(3);
        Assert.Equal(new[] { CompanionName.Rozure }, rig.Sim.FindObjectsOfType<Companion>().Select(c => c.companionName));
    }
}
