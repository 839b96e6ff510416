/*
 * Checks what a shield does when it is hit: how far its health falls, when it breaks, and that
 * whoever stands behind it loses nothing. The enemy cases take a ring from EnemyShield; the player
 * cases add a Shield to the rig's own shield object, with playerInvincibleOn set before the first
 * step. Hits come straight from ShieldHit or from a shot that reaches the ring. A break has two
 * stages and the tests look at both: the owner's protection flag drops at once, the shield object
 * goes inactive later.
 */
using System.Numerics;
using Quarrow.Game.Shields;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Enemies;

namespace Quarrow.Game.Tests.Player;

/// <summary>A shield's health, its break and the shots it stops, on an enemy and on the player.</summary>
public class ShieldTests
{
    /// <summary>
    /// The callback has to fill made before rig.Enemy returns, since the result is handed back as
    /// not null. The owner starts invincible, so a test that finds the flag off knows the break
    /// cleared it.
    /// </summary>
    private static Shield EnemyShield(EnemyRig rig, out Enemy owner, int health = 10)
    {
        Shield? made = null;
        owner = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, e =>
        {
            e.invincible = true;
            e.myRBFreeze();
            e.shield = rig.Sim.CreateObject("Ring", e.Transform);
            e.shield.Layer = PlayerRig.EnemyLayer;
            var c = e.shield.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            c.Radius = 1f;
            made = e.shield.AddComponent<Shield>();
            made.healthPoints = health;
            // Made with new GameObject and not through the simulation, so it is a template: no
            // ShieldNumber counts as live until a hit that costs health shows one.
            var number = new GameObject("ShieldNumber");
            number.AddComponent<Engine.Rendering.TextMesh>();
            made.hitPoint = number;
        });
        return made!;
    }

    /// <summary>
    /// With health 10, a hit of 3 leaves 7 and the shield stands. Hits of 10 and 25 would reach
    /// zero or less, so the shield breaks and its health reads 10 straight after the hit, not 0 or
    /// -15.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 7, false)]
    [InlineData(10, 10, 10, true)]
    [InlineData(10, 25, 10, true)]
    public void A_hit_lowers_the_health_and_one_that_would_reach_zero_breaks_the_shield_for_half_a_second(int health, int hit, int after, bool breaks)
    {
        using var rig = new EnemyRig();
        var shield = EnemyShield(rig, out var owner, health);
        shield.ShieldHit(hit);
        Assert.Equal(after, shield.healthPoints);
        Assert.Equal(!breaks, owner.invincible);
        // The ring must still be active after 10 frames and gone after 20, which brackets the half
        // second between the hit and the switch-off.
        rig.Rig.Step(10);
        Assert.True(shield.GameObject.ActiveSelf);
        rig.Rig.Step(10);
        Assert.Equal(!breaks, shield.GameObject.ActiveSelf);
        if (breaks) Assert.Equal(health, shield.healthPoints);
    }

    [Fact]
    public void The_players_shield_breaking_ends_the_shield_power()
    {
        using var rig = new EnemyRig();
        rig.Rig.State.playerInvincibleOn = true;
        var shield = rig.Rig.Shield.AddComponent<Shield>();
        shield.healthPoints = 5;
        rig.Rig.Step();
        Assert.True(rig.Rig.Shield.ActiveSelf);
        shield.ShieldHit(5);
        Assert.False(rig.Rig.State.playerInvincibleOn);
        rig.Rig.Step(20);
        Assert.False(rig.Rig.Shield.ActiveSelf);
    }

    /// <summary>
    /// Bullet and beam cost the shield 10 of its 100, while rockets are removed without costing it
    /// health. The enemy's own rocket is the counter-case: it neither hurts the shield nor is
    /// removed by it.
    /// </summary>
    public static TheoryData<BulletType, int, bool> PlayerShots => new()
    {
        // type, shield health after, shot removed
        { BulletType.bullet, 90, true },
        { BulletType.rocket, 100, true },
        { BulletType.guidedRocket, 100, true },
        { BulletType.beamBullet, 90, false },
        { BulletType.enemyGuidedRocket, 100, false },
    };

    [Theory]
    [MemberData(nameof(PlayerShots))]
    public void An_enemys_shield_stops_the_players_shots_and_the_enemy_behind_it_loses_nothing(BulletType type, int after, bool removed)
    {
        using var rig = new EnemyRig();
        var shield = EnemyShield(rig, out var owner, 100);
        var shot = rig.FireAt(owner, EnemyRig.Shot(type), new Vector3(-4f, 0f, 0f));
        rig.Rig.Step(20);
        Assert.Equal(after, shield.healthPoints);
        Assert.Equal(100, owner.healthPoints);
        Assert.Equal(removed, shot.IsDestroyed);
        Assert.Equal(after < 100 ? 1 : 0, rig.Live("ShieldNumber"));
    }

    [Fact]
    public void An_enemy_beam_on_the_players_shield_hurts_the_shield_once_and_not_the_player()
    {
        using var rig = new EnemyRig(playerAt: Vector3.Zero);
        // Holding the player still keeps the ring's edge at x -1.2, so the beam meets it at the
        // same length on each run.
        rig.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        rig.Rig.State.playerInvincibleOn = true;
        rig.Rig.Shield.Layer = EnemyRig.PlayerLayer;
        rig.Rig.Shield.Tag = "Shield";
        var ring = rig.Rig.Shield.AddComponent<CircleCollider>();
        ring.IsTrigger = true;
        ring.Radius = 1.2f;
        var shield = rig.Rig.Shield.AddComponent<Shield>();
        shield.healthPoints = 100;
        rig.Rig.Step();
        var beam = new GameObject("Beam") { Tag = Bullet.EnemySideTag };
        beam.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
        var box = beam.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 0.2f);
        // Half the box's length as offset puts its near end on the beam's origin, so stretching
        // the beam moves only the far end. From x -3 it has to reach 1.8 units to touch the ring.
        box.Offset = new Vector2(0.5f, 0f);
        var b = beam.AddComponent<Bullet>();
        b.bulletType = BulletType.enemyBeamBullet;
        b.minHitPoints = 10;
        // The upper bound is not rolled, so 10 and 11 give exactly 10 damage. A shield at 90 was
        // therefore hit once; a second hit would leave 80.
        b.maxHitPoints = 11;
        // A beam that touched something lingers this long.
        b.minDestroyRange = b.maxDestroyRange = 5f;
        var health = rig.Rig.State.healthPoints;
        var live = rig.Sim.Spawn(beam, new Vector3(-3f, 0f, 0f), 0f);
        rig.Rig.Step(40);
        Assert.Equal(90, shield.healthPoints);
        // The shield switched its collider off; the beam itself ends on a shield by its own rule.
        Assert.True(live.IsDestroyed);
        Assert.Equal(health, rig.Rig.State.healthPoints);
    }
}
