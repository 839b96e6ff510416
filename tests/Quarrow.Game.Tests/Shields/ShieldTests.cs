/*
 * Tests the shield component on both sides: worn by the player, where the rig's playerInvincibleOn
 * flag raises it, and worn by an enemy, where it goes with that enemy's invincible flag. The
 * helpers equip a shield and bring it up; the tests then either call ShieldHit directly or fire
 * shots and step the simulation until they land. Results are read from the shield's health, the
 * wearer's flags and the objects still alive. Shots are grouped by BulletType, because the kind
 * decides whether a shield loses health.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Enemies.Weapons;
using ShieldComponent = Quarrow.Game.Shields.Shield;

namespace Quarrow.Game.Tests.Shields;

public class ShieldTests
{
    private static readonly Vector3 EnemyAt = new(0f, 6f, 0f);

    /// <summary>An enemy body at <see cref="EnemyAt"/> with its shield up, far enough from the player to be left alone.</summary>
    private static (Enemy Enemy, ShieldComponent Shield) ShieldedEnemy(ArenaRig rig, int health)
    {
        var e = rig.Sim.CreateObject("Guard");
        // Kept inactive while the components, health and shield are assigned, so the enemy does
        // not come alive half set up.
        e.SetActive(false);
        e.Tag = "Enemy";
        e.Layer = ArenaRig.Layer("Enemy");
        e.Transform.Position = EnemyAt;
        var body = e.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezeAll;
        e.AddComponent<CircleCollider>().Radius = 0.4f;
        var enemy = e.AddComponent<Enemy>();
        enemy.healthPoints = 100;
        enemy.invincible = true;
        var s = ArenaRig.ShieldObject(rig.Sim, "Shield", e.Transform, "EnemyShield");
        var shield = Equip(rig, s, health);
        enemy.shield = s;
        e.SetActive(true);
        return (enemy, shield);
    }

    /// <summary>
    /// The health given here must be set before the first step: it is also the full health the
    /// shield is expected to return to after a break.
    /// </summary>
    private static ShieldComponent Equip(ArenaRig rig, GameObject obj, int health)
    {
        var shield = obj.AddComponent<ShieldComponent>();
        shield.healthPoints = health;
        shield.hitPoint = rig.HitNumber;
        return shield;
    }

    private static ShieldComponent RaisePlayerShield(ArenaRig rig, int health)
    {
        var shield = Equip(rig, rig.PlayerShieldObject, health);
        // Setting the flag is not enough: the shield object comes up during the next step, so
        // callers get it back already active.
        rig.State.playerInvincibleOn = true;
        rig.Step(1);
        Assert.True(shield.GameObject.ActiveInHierarchy);
        return shield;
    }

    /// <summary>
    /// A hit of 3 on 10 leaves 7, and 9 leaves 1. A hit of 10 would leave 0, so the shield breaks
    /// and its health stays at 10; 25 does the same.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7, false)]
    [InlineData(10, 9, 1, false)]
    [InlineData(10, 10, 10, true)]
    [InlineData(10, 25, 10, true)]
    public void A_hit_lowers_the_health_unless_it_would_leave_nothing_which_breaks_the_shield_and_leaves_the_health(int health, int hit, int left, bool breaks)
    {
        using var rig = new ArenaRig();
        var shield = RaisePlayerShield(rig, health);
        shield.ShieldHit(hit);
        Assert.Equal(left, shield.healthPoints);
        // Breaking the player's shield also clears the flag that raised it.
        Assert.Equal(breaks, !rig.State.playerInvincibleOn);
        Assert.Equal(breaks ? "ShieldDestroy" : "Idle", shield.anim!.CurrentStateName);
    }

    [Fact]
    public void Half_a_second_after_a_break_the_shield_goes_out_whole_again_and_stays_out()
    {
        using var rig = new ArenaRig();
        var shield = RaisePlayerShield(rig, 10);
        shield.ShieldHit(4);
        shield.ShieldHit(6);
        // The first hit took 10 to 6; the second would have left 0, so it broke the shield and
        // took nothing off.
        Assert.Equal(6, shield.healthPoints);
        rig.Step(6);
        // A hit during the half second counts like any other.
        shield.ShieldHit(2);
        Assert.Equal(4, shield.healthPoints);
        Assert.True(shield.GameObject.ActiveSelf);
        // With the 6 steps before, this makes 16 since the break, enough for the half second to
        // run out.
        rig.Step(10);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.Equal(10, shield.healthPoints);
        // The break cleared the flag, so nothing raises the shield during these further steps.
        rig.Step(30);
        Assert.False(shield.GameObject.ActiveSelf);

        // Raised again by the power, it has its full health.
        rig.State.playerInvincibleOn = true;
        rig.Step(1);
        Assert.True(shield.GameObject.ActiveSelf);
        // 9 from a full 10 leaves 1; had the shield kept the 4 it had before going out, this hit
        // would break it instead.
        shield.ShieldHit(9);
        Assert.Equal(1, shield.healthPoints);
    }

    [Fact]
    public void A_broken_enemy_shield_makes_its_enemy_vulnerable()
    {
        using var rig = new ArenaRig(playerAt: new Vector3(30f, 0f, 0f));
        var (enemy, shield) = ShieldedEnemy(rig, 10);
        rig.Step(1);
        shield.ShieldHit(10);
        // The enemy turns vulnerable with the breaking hit itself, while the shield object goes
        // out some steps later.
        Assert.False(enemy.invincible);
        Assert.True(rig.Run.StepUntil(() => !shield.GameObject.ActiveSelf, 30));
        Assert.Equal(10, shield.healthPoints);
    }

    public static TheoryData<BulletType, bool, bool> EnemyShots => new()
    {
        // kind, damages the player's shield, removed
        { BulletType.bullet, true, true },
        { BulletType.shotgunBullet, true, true },
        { BulletType.enemyGuidedRocket, true, true },
        { BulletType.chemistryBossBullet, true, true },
        { BulletType.sinBullet, false, true },
    };

    [Theory]
    [MemberData(nameof(EnemyShots))]
    public void Enemy_shots_that_reach_the_player_shield_are_absorbed_by_their_kind_and_spare_the_player(BulletType type, bool damages, bool removed)
    {
        var shot = ArenaRig.EnemyShot(type, damage: 7, name: "Shot");
        using var rig = new ArenaRig();
        var shield = RaisePlayerShield(rig, 50);
        rig.Fire(shot, new Vector3(-5f, 0f, 0f), Vector3.Zero);
        rig.Step(20);
        // One hit of 7 takes 50 to 43; a sinBullet is absorbed at no cost.
        Assert.Equal(damages ? 43 : 50, shield.healthPoints);
        Assert.Equal(200, rig.State.healthPoints);
        if (removed) Assert.Equal(0, rig.Live("Shot"));
        // The hit number is tied to damage: a shot absorbed without any must not show one.
        Assert.Equal(damages, rig.Sim.AllObjects().Any(o => o.Name == "HitNumber"));
    }

    /// <summary>
    /// The kinds count differently from those on the player's shield: here a sinBullet hurts, and
    /// an enemyGuidedRocket does not.
    /// </summary>
    public static TheoryData<BulletType, bool> PlayerShots => new()
    {
        { BulletType.bullet, true },
        { BulletType.shotgunBullet, true },
        { BulletType.flacBulletPiece, true },
        { BulletType.sinBullet, true },
        { BulletType.rocket, false },
        { BulletType.guidedRocket, false },
        { BulletType.enemyGuidedRocket, false },
    };

    [Theory]
    [MemberData(nameof(PlayerShots))]
    public void Player_shots_that_reach_an_enemy_shield_are_removed_and_only_bullets_hurt_it(BulletType type, bool damages)
    {
        var shot = ArenaRig.PlayerShot(type, damage: 6, name: "Shot", speed: 12f);
        shot.GetComponent<Bullet>()!.mask = 0;
        using var rig = new ArenaRig(playerAt: new Vector3(30f, 0f, 0f));
        var (enemy, shield) = ShieldedEnemy(rig, 40);
        // A flak piece flies off in a random direction, so it starts inside the ring.
        var from = type == BulletType.flacBulletPiece ? EnemyAt - new Vector3(1f, 0f, 0f) : new Vector3(-5f, 6f, 0f);
        rig.Fire(shot, from, EnemyAt);
        rig.Step(25);
        Assert.Equal(damages ? 34 : 40, shield.healthPoints);
        // A hit of 6 on 40 does not break the shield, so its enemy must stay protected.
        Assert.True(enemy.invincible);
        Assert.Equal(0, rig.Live("Shot"));
    }

    [Fact]
    public void An_enemy_beam_hurts_the_player_shield_once_and_is_switched_off()
    {
        using var rig = new ArenaRig();
        var shield = RaisePlayerShield(rig, 50);
        var beam = rig.Fire(ArenaRig.EnemyShot(BulletType.enemyBeamBullet, damage: 5, name: "Beam"), new Vector3(-3f, 0f, 0f), Vector3.Zero);
        // Set the beam's length by hand: it reaches into the shield and stays there.
        beam.GetComponent<RigidBody>()!.Kind = BodyKind.Kinematic;
        beam.Transform.Position = new Vector3(-1.1f, 0f, 0f);
        rig.Step(20);
        // The beam overlaps the shield for many steps, yet 50 drops by a single 5; damage at each
        // step would take far more.
        Assert.Equal(45, shield.healthPoints);
        Assert.All(rig.Sim.AllObjects().Where(o => o.Name == "Beam"), b => Assert.False(b.GetComponent<CircleCollider>()!.Enabled));
    }

    [Fact]
    public void A_player_beam_hurts_an_enemy_shield_once_and_stays_but_no_longer_hurts()
    {
        using var rig = new ArenaRig(playerAt: new Vector3(30f, 0f, 0f));
        var (_, shield) = ShieldedEnemy(rig, 40);
        var beam = rig.Fire(ArenaRig.PlayerShot(BulletType.bullet, damage: 8, name: "Beam"), new Vector3(-3f, 6f, 0f), EnemyAt);
        // It is fired as a plain bullet and turned into a beam on the fired copy, before the steps
        // in which it touches the shield.
        beam.GetComponent<Bullet>()!.bulletType = BulletType.beamBullet;
        beam.GetComponent<RigidBody>()!.Kind = BodyKind.Kinematic;
        beam.Transform.Position = EnemyAt - new Vector3(1.1f, 0f, 0f);
        rig.Step(20);
        Assert.Equal(32, shield.healthPoints);
        Assert.Equal(1, rig.Live("Beam"));
        // The beam object stays alive, so its disabled collider is what keeps it from hitting
        // again: 40 - 8 = 32, once.
        Assert.False(beam.GetComponent<CircleCollider>()!.Enabled);
    }

    [Theory]
    [InlineData(BulletType.railgunBullet, 3)]
    [InlineData(BulletType.flameBullet, 3)]
    [InlineData(BulletType.engineerBossBullet, 9)]
    public void Chance_shots_are_always_removed_and_hurt_the_player_shield_about_once_in_their_odds(BulletType type, int odds)
    {
        var shot = ArenaRig.EnemyShot(type, damage: 1, name: "Shot");
        using var rig = new ArenaRig(seed: 7);
        // With 1 damage a shot, the health lost equals the number of hits, and 450 shots cannot
        // come near breaking a shield this strong.
        var shield = RaisePlayerShield(rig, 100000);
        const int shots = 450;
        for (var i = 0; i < shots; i++)
        {
            // Each shot starts 0.37 radians further round a circle of radius 3, so the shield is
            // hit from many directions.
            var angle = i * 0.37f;
            rig.Fire(shot, new Vector3(MathF.Cos(angle) * 3f, MathF.Sin(angle) * 3f, 0f), Vector3.Zero);
            rig.Step(8);
            // Checked after each shot, so a shot that does no damage must vanish too and none is
            // left to mix with the next.
            Assert.Equal(0, rig.Live("Shot"));
        }
        var hits = 100000 - shield.healthPoints;
        var expected = shots / odds;
        // For odds of 3, 150 hits are expected and 90 to 210 accepted; for 9, 50 and 30 to 70. The
        // fixed seed keeps the draws repeatable.
        Assert.InRange(hits, expected * 0.6, expected * 1.4);
        Assert.Equal(200, rig.State.healthPoints);
    }
}
