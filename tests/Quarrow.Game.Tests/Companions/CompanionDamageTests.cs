/*
 * Pins down what an enemy shot does to a companion and to the shot itself, what death leaves
 * behind, and which health a level hands out. CompanionRig places a shot already touching its
 * target, so two steps cover the contact and its results. Health is held twice, on the companion
 * and by slot in the global state, and the two have to agree after a hit. An index on the rig
 * counts companions in the order they were placed, while the global arrays go by slot, so rig[0]
 * can belong to slot 1.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;
using Quarrow.Game.Interaction;
using Quarrow.Game.Localization;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Dialogue;

namespace Quarrow.Game.Tests.Companions;

/// <summary>Enemy shots on a companion, its death for good, and its health by level.</summary>
public class CompanionDamageTests
{
    /// <summary>
    /// The shot's state after the touch: destroyed, alive with its collider off, or alive with its
    /// collider on.
    /// </summary>
    public enum Becomes { Removed, SwitchedOff, Stays }

    /// <summary>
    /// Harm and the shot's end are checked apart, as neither follows from the other: a shielded
    /// boss shot does no damage yet is removed, and a beam bullet hurts yet lives on with its
    /// collider off.
    /// </summary>
    [Theory]
    [InlineData(BulletType.bullet, false, true, Becomes.Removed)]
    [InlineData(BulletType.shotgunBullet, false, true, Becomes.Removed)]
    [InlineData(BulletType.enemyGuidedRocket, false, true, Becomes.Removed)]
    [InlineData(BulletType.enemyBeamBullet, false, true, Becomes.SwitchedOff)]
    [InlineData(BulletType.chemistryBossBullet, false, true, Becomes.Removed)]
    // The player's shield power guards the companions against the two boss shots, and only those.
    [InlineData(BulletType.chemistryBossBullet, true, false, Becomes.Removed)]
    [InlineData(BulletType.engineerBossBullet, true, false, Becomes.Removed)]
    [InlineData(BulletType.bullet, true, true, Becomes.Removed)]
    [InlineData(BulletType.enemyBeamBullet, true, true, Becomes.SwitchedOff)]
    // Kinds that are not enemy shots only push.
    [InlineData(BulletType.rocket, false, false, Becomes.Stays)]
    [InlineData(BulletType.flacBullet, false, false, Becomes.Stays)]
    public void An_enemy_shot_hurts_a_companion_by_its_kind_and_the_players_shield_power(BulletType type, bool shieldPower, bool hurts, Becomes becomes)
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-3f, 0f, 0f), false));
        rig.Step(2);
        rig.State.playerInvincibleOn = shieldPower;
        var shot = rig.Shot(rig[0], type, damage: 10);
        rig.Step(2);

        // Slot 0 starts this level with 2000, so one hit of 10 leaves 1990. A shot that counted
        // again on the second frame would show as 1980.
        Assert.Equal(hurts ? 1990 : 2000, rig[0].healthPoints);
        Assert.Equal(hurts ? 1990 : 2000, rig.State.compHealthPoints[0]);
        switch (becomes)
        {
            case Becomes.Removed: Assert.True(shot.IsDestroyed); break;
            case Becomes.SwitchedOff: Assert.False(shot.IsDestroyed); Assert.False(shot.GetComponent<Collider>()!.Enabled); break;
            default: Assert.False(shot.IsDestroyed); Assert.True(shot.GetComponent<Collider>()!.Enabled); break;
        }
        // A hit shows its damage where the companion stands.
        var numbers = rig.Sim.AllObjects().Where(o => o.Name == "EnemyHitNumber" && !o.IsDestroying).ToList();
        Assert.Equal(hurts ? 1 : 0, numbers.Count);
        if (hurts) Assert.Equal("-10", numbers[0].GetComponentInChildren<Engine.Rendering.TextMesh>(includeInactive: true)!.Text);
    }

    /// <summary>
    /// The second value is the number of sides rolled: with 3 a shot hurts about one time in three,
    /// with 9 about one in nine.
    /// </summary>
    [Theory]
    [InlineData(BulletType.railgunBullet, 3)]
    [InlineData(BulletType.flameBullet, 3)]
    [InlineData(BulletType.engineerBossBullet, 9)]
    public void A_chance_shot_hurts_only_on_a_roll_of_two_and_is_spent_either_way(BulletType type, int sides)
    {
        using var rig = new CompanionRig(seed: 5, companions: (0, new Vector3(-3f, 0f, 0f), false));
        rig.Step(2);
        var rolls = new HashSet<int>();
        // Forty even rolls of nine sides miss some side in roughly 8 % of runs, so the last check
        // leans on the fixed seed. Changing the seed, or the number of draws made per shot, can
        // fail it without any rule having changed.
        for (var i = 0; i < 40; i++)
        {
            var before = rig[0].healthPoints;
            var shot = rig.Shot(rig[0], type, damage: 1);
            rig.Step(2);
            Assert.True(shot.IsDestroyed);
            // createOnce still holds the roll after the shot is gone, which lets the test tell
            // which result to expect: one point lost on a 2, none otherwise.
            rolls.Add(rig[0].createOnce);
            Assert.Equal(rig[0].createOnce == 2 ? before - 1 : before, rig[0].healthPoints);
        }
        Assert.Equal(Enumerable.Range(1, sides).ToHashSet(), rolls);
    }

    /// <summary>
    /// The two rows sit on either side of the limit, from a health of 300. A hit of 299 leaves 1
    /// and the companion lives; a hit of 300 kills, and healthPoints then reads 300, not 0, so
    /// isDead is the field that tells a dead companion.
    /// </summary>
    [Theory]
    [InlineData(299, false, 1)]
    [InlineData(300, true, 300)]
    public void A_hit_that_takes_the_health_to_zero_kills_for_good_and_clears_the_slot(int damage, bool dies, int healthAfter)
    {
        using var rig = new CompanionRig(companions: (1, new Vector3(-3f, 0f, 0f), true));
        // The rig marks only the companion itself as recruited. The slot's flag is raised here so
        // that its clearing can be seen.
        rig.Level.State.companionsAvailable[1] = true;
        rig.Step(2);
        // Set after the first steps, because a companion takes its level's health as it starts and
        // would overwrite an earlier value.
        rig[0].healthPoints = 300;
        rig[0].hitCompanion(damage);
        rig.Step(2);

        var c = rig[0];
        Assert.Equal(dies, c.isDead);
        Assert.Equal(healthAfter, c.healthPoints);
        Assert.Equal(!dies, rig.State.companionsAvailable[1]);
        if (!dies)
        {
            Assert.Equal(1, rig.State.compHealthPoints[1]);
            return;
        }
        Assert.Equal(GameObject.Untagged, c.GameObject.Tag);
        Assert.All(c.GameObject.GetComponents<Collider>(), col => Assert.False(col.Enabled));
        Assert.Equal(0f, c.speed);
        // Only the body's own object stays active; the other children, the gun among them, are
        // switched off.
        for (var i = 0; i < c.Transform.ChildCount; i++)
        {
            var child = c.Transform.GetChild(i).GameObject;
            Assert.Equal(child == c.companionBody, child.ActiveSelf);
        }
        Assert.Equal("Dead", c.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        Assert.Equal("zeve_die", c.GetComponent<Engine.Audio.AudioSource>()!.Clip?.Name);
        // The body remains usable: its interaction is on and now of the dead-body kind, which the
        // next test relies on.
        var use = c.GetComponent<IteractController>()!;
        Assert.True(use.Enabled);
        Assert.Equal(IteractController.IteractObject.companionDeadBody, use.iteractObject);
        // The player speaks of the death, in the story colour.
        var bubble = rig.Level.Player.GetComponentInChildren<Quarrow.Game.Dialogue.PlayerText>()!.textComponent!;
        Assert.Contains(bubble.Text, SpeechRig.Texts("zeru_comp_died_", 1, 9));

        // A frozen body no shot moves, and a later touch does not kill it again.
        var at = c.Transform.Position;
        c.hitCompanion(500);
        rig.Shot(c, BulletType.bullet, knockBack: 30f);
        rig.Step(5);
        Assert.Equal(at, c.Transform.Position);
        Assert.Equal(300, c.healthPoints);
    }

    [Fact]
    public void Walking_up_to_the_dead_body_and_using_it_brings_a_line_about_the_companion()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-1f, 0f, 0f), true));
        rig.Level.Run.Input.SetControllers("Keyboard");
        rig.Step(2);
        // More than twice the 2000 it starts with, so the one hit is sure to kill.
        rig[0].hitCompanion(5000);
        // The death itself makes the player speak, from the "died" lines. The tap comes eight
        // seconds later and has to bring one of the "dead" lines instead.
        rig.StepSeconds(8f);
        rig.Level.Run.Input.Tap(IteractController.IteractButton);
        rig.Step(2);
        var bubble = rig.Level.Player.GetComponentInChildren<Quarrow.Game.Dialogue.PlayerText>()!.textComponent!;
        Assert.True(bubble.Enabled);
        Assert.Contains(bubble.Text, SpeechRig.Texts("zeru_comp_dead_", 1, 20));
    }

    /// <summary>
    /// The rows come in pairs around the level where a slot's starting health drops: slot 0 at
    /// Level6, slot 1 at Level10, slot 2 at Level14 and slot 3 at Level15.
    /// </summary>
    [Theory]
    // Scene names and their build indices: Level5 is 6, Level6 is 7, and so on.
    [InlineData(0, "Level5", 2000)]
    [InlineData(0, "Level6", 400)]
    [InlineData(1, "Level9", 2000)]
    [InlineData(1, "Level10", 400)]
    [InlineData(2, "Level13", 2000)]
    [InlineData(2, "Level14", 350)]
    [InlineData(3, "Level14", 2000)]
    [InlineData(3, "Level15", 350)]
    public void A_companion_starts_every_level_with_the_health_of_its_slot_for_that_level(int slot, string scene, int health)
    {
        // The slot is given a health of 3 beforehand, to show that the level's value replaces what
        // was carried in, on the companion and in the global state alike.
        using var rig = new CompanionRig(scene, state: s => s.compHealthPoints[slot] = 3, companions: (slot, new Vector3(-3f, 0f, 0f), true));
        rig.Step(2);
        Assert.Equal(health, rig[0].healthPoints);
        Assert.Equal(health, rig.State.compHealthPoints[slot]);
        // Slot numbers double as CompanionName values, so the cast leads to the text key of the
        // name shown for interaction.
        Assert.Equal(Locale.Text(CompanionNames.Key((CompanionName)slot)), rig[0].GetComponent<IteractController>()!.objectName);
    }
}
