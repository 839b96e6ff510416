/*
 * Covers what a hit does to an enemy: damage, knock-back, hit effects, death and the rewards for a
 * kill. EnemyRig supplies the simulation, the enemies and the shot templates. Tests of shots fire
 * them with FireAt and step until they land, while tests of dying mostly call EnemyHit directly.
 * Much of a death is done inside that call, but the animator and the camera marker are checked
 * only after a further step. Where chance decides, a test repeats the event and accepts a range
 * around the expected count.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>Player shots flying into enemies, the damage they take, and the dead body a kill leaves.</summary>
public class DamageTests
{
    /// <summary>
    /// Three units left of an enemy at the origin, so a shot from here needs some steps to arrive.
    /// </summary>
    private static readonly Vector3 Muzzle = new(-3f, 0f, 0f);

    /// <summary>
    /// Damage and removal are separate outcomes. Invincibility stops the damage but not the removal
    /// of a bullet, rockets vanish without direct damage, and the last four kinds do neither yet
    /// must still push the enemy.
    /// </summary>
    public static TheoryData<BulletType, bool, int, bool> Shots => new()
    {
        // type, invincible, damage expected, shot removed
        { BulletType.bullet, false, 10, true },
        { BulletType.bullet, true, 0, true },
        { BulletType.shotgunBullet, false, 10, true },
        { BulletType.flacBulletPiece, false, 10, true },
        { BulletType.sinBullet, false, 10, true },
        { BulletType.sinBullet, true, 0, true },
        { BulletType.rocket, false, 0, true },
        { BulletType.guidedRocket, false, 0, true },
        { BulletType.beamBullet, true, 0, false },
        { BulletType.enemyGuidedRocket, false, 0, false },
        { BulletType.flacBullet, false, 0, false },
        { BulletType.engineerBossBullet, false, 0, false },
        { BulletType.chemistryBossBullet, false, 0, false },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_shot_hurts_by_its_kind_and_always_knocks_the_enemy_back(BulletType type, bool invincible, int damage, bool removed)
    {
        using var rig = new EnemyRig();
        var e = rig.Enemy(type == BulletType.beamBullet ? EnemyType.followingEnemy : EnemyType.walkingEnemy, Vector3.Zero, x => x.invincible = invincible);
        // Flak pieces scatter at random and wobbling shots weave: both are let go right at the enemy's edge.
        var from = type is BulletType.flacBulletPiece or BulletType.sinBullet ? new Vector3(-0.45f, 0f, 0f) : Muzzle;
        var shot = rig.FireAt(e, EnemyRig.Shot(type, knockBack: 2f), from);
        // Knock-back is the sign of contact that the rows share, so it serves to wait for the hit
        // even where no damage is expected.
        Assert.True(rig.Rig.Run.StepUntil(() => EnemyRig.Velocity(e).Length() > 0.05f, 20), "no knock-back");
        // A few more steps let removal and effects finish, and would expose a second hit.
        rig.Rig.Step(3);
        Assert.Equal(100 - damage, e.healthPoints);
        // The number and the blood appear once for a damaging hit and not at all for a harmless
        // one.
        Assert.Equal(damage > 0 ? 1 : 0, rig.Live("EnemyHitNumber"));
        Assert.Equal(damage > 0 ? 1 : 0, rig.Live("EnemyBlood"));
        if (damage > 0) Assert.Equal("-10", EnemyRig.TextOf(rig.Copies("EnemyHitNumber").Single()));
        Assert.Equal(removed, shot.IsDestroyed);
    }

    [Fact]
    public void A_beam_hurts_once_however_long_it_keeps_touching()
    {
        using var rig = new EnemyRig();
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.myRBFreeze());
        var beam = rig.FireAt(e, EnemyRig.Shot(BulletType.beamBullet), Muzzle);
        rig.Rig.Step(30);
        Assert.Equal(90, e.healthPoints);
        Assert.False(beam.IsDestroyed);
        // The beam stays in the scene, so it is the disabled collider that keeps it from hurting
        // again. That is why health stops at 90 after 30 steps.
        Assert.False(beam.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void Rail_and_flame_shots_are_always_removed_and_hurt_about_one_touch_in_three()
    {
        using var rig = new EnemyRig();
        // Health far above what 150 shots can take, so the enemy cannot die halfway and spoil the
        // count.
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.healthPoints = 100000);
        // Freezing cancels the knock-back, so the enemy is in the same place for each shot. The
        // body is available here because Enemy has already run the set-up.
        e.myRB!.Constraints = BodyConstraints.FreezeAll;
        var hurt = 0;
        const int Shots = 150;
        for (var i = 0; i < Shots; i++)
        {
            var before = e.healthPoints;
            var shot = rig.FireAt(e, EnemyRig.Shot(i % 2 == 0 ? BulletType.railgunBullet : BulletType.flameBullet), Muzzle);
            rig.Rig.Run.StepUntil(() => shot.IsDestroyed, 30);
            Assert.True(shot.IsDestroyed);
            if (e.healthPoints < before) hurt++;
            // createOnce must read 2 after a touch that hurt and something else after one that did
            // not, so it has to follow each shot afresh.
            Assert.Equal(e.healthPoints < before, e.createOnce == 2);
        }
        // One in three of 150 is 50, with a standard deviation of nearly 6. The range allows over
        // three deviations either way.
        Assert.InRange(hurt, 30, 70);
    }

    [Fact]
    public void A_hit_that_does_not_kill_widens_the_detection_radius_and_the_killing_hit_leaves_the_health()
    {
        using var rig = new EnemyRig();
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero, x => x.healthPoints = 10);
        e.EnemyHit(3);
        Assert.Equal(7, e.healthPoints);
        Assert.Equal(16f, e.detectPlayerRadius);
        Assert.False(e.isDead);
        // A hit equal to the remaining health kills. The value is not lowered to zero, so whoever
        // wants to know whether an enemy is dead must ask isDead and not healthPoints.
        e.EnemyHit(7);
        Assert.True(e.isDead);
        Assert.Equal(7, e.healthPoints);
        // The animator enters its Dead state on a step, although isDead is set at once.
        rig.Rig.Step();
        Assert.True(e.anim!.IsInState("Dead"));
    }

    [Fact]
    public void A_dead_body_has_no_colliders_tag_children_or_speed_lies_on_the_floor_layer_and_stays_put()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(4f, 0f, 0f));
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.healthPoints = 10);
        // Lets the enemy follow its target first, so that its speed and facing are live before it
        // dies.
        rig.Rig.Step(2);
        e.EnemyHit(10);
        rig.Rig.Step();
        Assert.True(e.isDead);
        Assert.Equal(GameObject.Untagged, e.GameObject.Tag);
        Assert.All(e.GameObject.GetComponents<Collider>(), c => Assert.False(c.Enabled));
        Assert.All(e.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.Equal("WorldObjects", e.spriteRenderer!.SortingLayerName);
        Assert.InRange(e.spriteRenderer.SortingOrder, 0, 1);
        Assert.Equal(0f, e.enemySpeed);
        Assert.True(e.anim!.IsInState("Dead"));
        Assert.Equal(EnemyRig.Death.Name, rig.Rig.Sound!.efxSource!.Clip!.Name);
        var at = e.Transform.Position;
        // With the colliders off the shot has nothing to strike, so neither place nor health may
        // change. Health is still 10 because the killing hit leaves it alone.
        rig.FireAt(e, EnemyRig.Shot(BulletType.bullet), Muzzle);
        rig.Rig.Step(30);
        Assert.Equal(at, e.Transform.Position);
        Assert.Equal(10, e.healthPoints);
        // The last scale from before death stays; the facing no longer follows the target.
        rig.Player.Transform.Position = new Vector3(-4f, 0f, 0f);
        rig.Rig.Step();
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
    }

    [Fact]
    public void A_camera_marker_on_an_enemy_stops_counting_when_it_dies()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        // The marker is added in the callback, before the enemy's set-up runs. Freezing keeps the
        // enemy where it is placed.
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero, x => { x.GameObject.AddComponent<Game.Player.Target>(); x.myRBFreeze(); });
        var marker = e.GetComponent<Game.Player.Target>()!;
        rig.Rig.Step();
        // Shows that the marker counts while the enemy lives; otherwise the check after the death
        // would prove nothing.
        Assert.True(marker.isTarget);
        e.EnemyHit(1000);
        rig.Rig.Step();
        Assert.False(marker.isTarget);
    }

    [Fact]
    public void A_robot_plays_its_own_death_sound_and_a_busy_channel_plays_none()
    {
        using var rig = new EnemyRig();
        var robot = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero, x => { x.creatureType = CreatureType.robot; x.healthPoints = 1; });
        var human = rig.Enemy(EnemyType.walkingEnemy, new Vector3(3f, 0f, 0f), x => x.healthPoints = 1);
        robot.EnemyHit(5);
        Assert.Equal(EnemyRig.RobotDeath.Name, rig.Rig.Sound!.efxSource!.Clip!.Name);
        // Follows in the same step, while the robot's clip still holds the channel. The second
        // death must leave that clip in place and yet kill the human.
        human.EnemyHit(5);
        Assert.Equal(EnemyRig.RobotDeath.Name, rig.Rig.Sound.efxSource.Clip!.Name);
        Assert.True(human.isDead);
    }

    [Fact]
    public void Every_death_counts_a_kill_and_about_half_of_them_pay_their_points_with_a_pop_up()
    {
        using var rig = new EnemyRig();
        var killsBefore = rig.Rig.State.killedEnemies;
        var pointsBefore = rig.Rig.State.xPoints;
        var paid = 0;
        for (var i = 0; i < 100; i++)
        {
            // Spreads the enemies over a grid ten wide and two units apart: number 37 stands at
            // (14, 6). Set-up is left to the explicit step that follows.
            var e = rig.Enemy(EnemyType.shoottingEnemy, new Vector3(i % 10 * 2f, i / 10 * 2f, 0f), x => x.healthPoints = 5, step: false);
            rig.Rig.Step();
            // Read after the step and just before the hit, so the difference belongs to this kill
            // alone.
            var before = rig.Rig.State.xPoints;
            e.EnemyHit(50);
            if (rig.Rig.State.xPoints > before)
            {
                paid++;
                Assert.Equal(3, rig.Rig.State.xPoints - before);
            }
        }
        Assert.Equal(killsBefore + 100, rig.Rig.State.killedEnemies);
        // Even odds give 50 of 100, with a standard deviation of 5; the range allows three
        // deviations either way.
        Assert.InRange(paid, 35, 65);
        // The total must match the payments counted one by one, so no points come from elsewhere.
        Assert.Equal(pointsBefore + 3 * paid, rig.Rig.State.xPoints);
        var popUps = rig.Copies("PointsNumber").ToList();
        Assert.Equal(paid, popUps.Count);
        Assert.All(popUps, p => Assert.Equal("+3 P", EnemyRig.TextOf(p)));
    }
}

/// <summary>
/// Extension methods need a static class that is not nested, so this stands outside the tests. It
/// lets a set-up callback write x.myRBFreeze(), and throws if the enemy has no RigidBody.
/// </summary>
internal static class EnemyTuning
{
    /// <summary>Holds the enemy in place (set-up has not found the body yet, so it is looked up here).</summary>
    public static void myRBFreeze(this Enemy e) => e.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
}
