/*
 * Checks what an explosion does to the things around it: damage, push, shelter behind walls,
 * shields and the kill count. Blast builds a template that stays out of the level, and each test
 * places its targets in an EnemyRig, spawns copies of that template and steps the frames. Most
 * tests step two frames after a spawn, because a force added in one frame reaches the velocity on
 * the next. Unless a test moves the player, it stands at (50, 50), beyond the enemies' notice
 * radius of 10, so the velocities read come from the blast and not from a chase.
 */
using System.Numerics;
using Quarrow.Game.Shields;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>A blast made as a rocket's end object makes one: a template with an explosion, copied into the level.</summary>
public class ExplosionTests
{
    /// <summary>
    /// The upper damage bound is exclusive, so the defaults 30 and 31 give exactly 30 and a
    /// 100-point enemy ends at 70. Tests that need a spread pass a wider pair.
    /// </summary>
    private static GameObject Blast(int min = 30, int max = 31, float radius = 4f)
    {
        var t = new GameObject("Blast");
        var x = t.AddComponent<Explotion>();
        x.radius = radius;
        x.power = 2f;
        x.minHitPoints = min;
        x.maxHitPoints = max;
        // The mask covers enemies, the player and layer 0, where plain objects such as the crate
        // stay. Walls are left out here and go in the obstacle mask, so they shelter targets
        // instead of being targets.
        x.layerMask = (1 << Tests.Player.PlayerRig.EnemyLayer) | (1 << EnemyRig.PlayerLayer) | (1 << 0);
        x.obstacleMask = 1 << EnemyRig.WallLayer;
        x.explotionSound = EnemyRig.Death;
        return t;
    }

    /// <summary>
    /// Two enemies at different distances, 1 and 3.5, lie inside the radius of 4 and the third at 6
    /// lies outside. The unequal distances are what make the equal damage and equal push
    /// meaningful.
    /// </summary>
    [Fact]
    public void Every_enemy_in_range_takes_the_same_damage_and_is_pushed_straight_away()
    {
        using var rig = new EnemyRig();
        var near = rig.Enemy(EnemyType.walkingEnemy, new Vector3(1f, 0f, 0f), step: false);
        var far = rig.Enemy(EnemyType.walkingEnemy, new Vector3(0f, -3.5f, 0f), step: false);
        // This call leaves step at its default, so its single frame sets up the two enemies made
        // before it as well.
        var outside = rig.Enemy(EnemyType.walkingEnemy, new Vector3(6f, 0f, 0f));
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.Equal(70, near.healthPoints);
        Assert.Equal(70, far.healthPoints);
        Assert.Equal(100, outside.healthPoints);
        Assert.True(EnemyRig.Velocity(near).X > 0f && MathF.Abs(EnemyRig.Velocity(near).Y) < 1e-3f);
        Assert.True(EnemyRig.Velocity(far).Y < 0f && MathF.Abs(EnemyRig.Velocity(far).X) < 1e-3f);
        // The push does not fall off with distance: 5 × power for both.
        Assert.Equal(EnemyRig.Velocity(near).Length(), EnemyRig.Velocity(far).Length(), 3);
        var numbers = rig.Copies("EnemyHitNumber").ToList();
        Assert.Equal(2, numbers.Count);
        // Both pop-ups read the same number because the damage is rolled once per blast, not once
        // per target.
        Assert.All(numbers, n => Assert.Equal("-30", EnemyRig.TextOf(n)));
        Assert.Equal(2, rig.Live("EnemyBlood"));
        Assert.Equal(EnemyRig.Death.Name, rig.Rig.Sound!.efxSource!.Clip!.Name);
    }

    /// <summary>
    /// The wall spans x 1.25 to 1.75. Both enemies stand 3 units from the blast, so the wall is the
    /// one difference between them.
    /// </summary>
    [Fact]
    public void A_wall_between_the_blast_and_an_enemy_shelters_it_from_push_and_damage()
    {
        using var rig = new EnemyRig(more: sim => { });
        rig.Wall(new Vector3(1.5f, 0f, 0f), new Vector2(0.5f, 3f));
        var behind = rig.Enemy(EnemyType.walkingEnemy, new Vector3(3f, 0f, 0f), step: false);
        var open = rig.Enemy(EnemyType.walkingEnemy, new Vector3(-3f, 0f, 0f));
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.Equal(100, behind.healthPoints);
        Assert.True(EnemyRig.Velocity(behind).Length() < 1e-3f);
        Assert.Equal(70, open.healthPoints);
    }

    /// <summary>
    /// With the radius of 4, the guard is in range from each of these centres, so distance never
    /// explains a miss. At 2.2 the centre has left the wall, whose far face is at x 2, and the
    /// guard takes the usual 30.
    /// </summary>
    [Theory]
    // A wall one unit thick from x 1 to 2, a guard one unit behind it at 3; the blast goes off at its face, inside it,
    // or on the far side, where the guard stands in the open.
    [InlineData(1f, false)]
    [InlineData(1.2f, false)]
    [InlineData(1.5f, false)]
    [InlineData(1.95f, false)]
    [InlineData(2.2f, true)]
    public void A_blast_whose_centre_is_in_a_wall_is_sheltered_by_it(float blastX, bool reaches)
    {
        using var rig = new EnemyRig(more: sim => { });
        rig.Wall(new Vector3(1.5f, 0f, 0f), new Vector2(1f, 3f));
        var guard = rig.Enemy(EnemyType.walkingEnemy, new Vector3(3f, 0f, 0f));
        rig.Sim.Spawn(Blast(), new Vector3(blastX, 0f, 0f), 0f);
        rig.Rig.Step(2);
        Assert.Equal(reaches ? 70 : 100, guard.healthPoints);
        Assert.Equal(reaches, EnemyRig.Velocity(guard).Length() > 1e-3f);
    }

    /// <summary>
    /// Damage is dealt per collider found, not per enemy: the solid circle from the rig and the
    /// added trigger each cost 30, so 100 falls to 40.
    /// </summary>
    [Fact]
    public void An_enemy_with_two_colliders_in_range_is_hurt_twice()
    {
        using var rig = new EnemyRig();
        var e = rig.Enemy(EnemyType.walkingEnemy, new Vector3(1f, 0f, 0f), x =>
        {
            var c = x.GameObject.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.8f;
        });
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.Equal(40, e.healthPoints);
    }

    /// <summary>
    /// The player at (-2, 0) and the crate at (0, 2) are both within the radius of 4. The crate
    /// must gain upward speed, while the player's health stays as it was and no enemy hit number
    /// appears.
    /// </summary>
    [Fact]
    public void Bodies_without_an_enemy_are_pushed_but_not_hurt()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(-2f, 0f, 0f));
        rig.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeRotation;
        var crate = rig.Sim.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0f, 2f, 0f);
        var body = crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.8f, 0.8f);
        // Health is read before the blast so that the later comparison does not depend on the
        // starting value.
        var health = rig.Rig.State.healthPoints;
        rig.Rig.Step();
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.True(body.Velocity.Y > 0f);
        Assert.Equal(health, rig.Rig.State.healthPoints);
        Assert.Equal(0, rig.Live("EnemyHitNumber"));
    }

    /// <summary>
    /// In the first row 50 - 30 leaves 20 and the shield holds. In the second, 25 cannot absorb 30,
    /// so the shield breaks and its health goes back to 25. The third row has no shield object, so
    /// its health figures are not used; the invincible flag alone keeps the enemy at 100.
    /// </summary>
    [Theory]
    [InlineData(true, 50, 20, false)]
    [InlineData(true, 25, 25, true)]
    [InlineData(false, 50, 50, false)]
    public void An_enemy_behind_its_raised_shield_loses_nothing_and_the_shield_takes_the_blast(bool withShield, int shieldHealth, int shieldAfter, bool breaks)
    {
        using var rig = new EnemyRig();
        var shieldNumber = new GameObject("ShieldNumber");
        shieldNumber.AddComponent<Engine.Rendering.TextMesh>();
        Shield? shield = null;
        // The set-up callback runs while the enemy is still inactive, so the flag and the shield
        // are in place before its first frame.
        var e = rig.Enemy(EnemyType.walkingEnemy, new Vector3(1f, 0f, 0f), x =>
        {
            x.invincible = true;
            if (!withShield) return;
            x.shield = rig.Sim.CreateObject("EnemyShield", x.Transform);
            shield = x.shield.AddComponent<Shield>();
            shield.healthPoints = shieldHealth;
            shield.hitPoint = shieldNumber;
        });
        rig.Rig.Step();
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.Equal(100, e.healthPoints);
        // Invincibility stops the damage but not the push.
        Assert.True(EnemyRig.Velocity(e).X > 0f);
        Assert.Equal(0, rig.Live("EnemyHitNumber"));
        Assert.Equal(withShield ? 1 : 0, rig.Live("ShieldNumber"));
        if (!withShield) return;
        Assert.Equal(shieldAfter, shield!.healthPoints);
        Assert.Equal("-30", EnemyRig.TextOf(rig.Copies("ShieldNumber").Single()));
        // The break clears invincible, which is why the second blast below can take health from
        // the enemy.
        Assert.Equal(!breaks, e.invincible);
        if (breaks)
        {
            // Half a second after the break the shield is gone, whole again, and a second blast hurts the enemy.
            rig.Rig.Step(20);
            Assert.False(e.shield!.ActiveSelf);
            Assert.Equal(25, shield.healthPoints);
            rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
            rig.Rig.Step(2);
            Assert.Equal(70, e.healthPoints);
        }
    }

    /// <summary>
    /// The blasts in the loop stand 20 apart from x 100 on, far from the origin where the enemy is
    /// placed later. Forty rolls over five values are enough to see each one, and the rig's default
    /// seed is fixed.
    /// </summary>
    [Fact]
    public void The_damage_is_rolled_once_between_its_bounds_and_a_blast_that_kills_counts_the_kill()
    {
        using var rig = new EnemyRig();
        var rolls = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            var b = rig.Sim.Spawn(Blast(10, 15), new Vector3(100f + i * 20f, 0f, 0f), 0f);
            // The roll is read after one frame, once the copy has run its set-up.
            rig.Rig.Step();
            rolls.Add(b.GetComponent<Explotion>()!.HitPoints);
        }
        Assert.Equal(new[] { 10, 11, 12, 13, 14 }, rolls.Order());
        var kills = rig.Rig.State.killedEnemies;
        // Health of 20 is below the fixed damage of 30, so one blast kills. The kill counter is
        // compared with its value just before this enemy is made.
        var e = rig.Enemy(EnemyType.walkingEnemy, new Vector3(1f, 0f, 0f), x => x.healthPoints = 20);
        rig.Sim.Spawn(Blast(), Vector3.Zero, 0f);
        rig.Rig.Step(2);
        Assert.True(e.isDead);
        Assert.Equal(kills + 1, rig.Rig.State.killedEnemies);
    }
}
