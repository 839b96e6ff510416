/*
 * Sets up bosses near the player, gives them a chosen health and checks which guns, speed, shield
 * and spawners follow in the next frames. Captain builds the captain with four guns and a spawner,
 * while the static Spawner method makes spawners for the other bosses too. Each spawner call adds
 * two minions, so rig.Live("Minion") tells how many calls were made. Enemy.spawned records that
 * the call has happened and keeps it from happening again.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>The captain's nested phases and the bosses' one-time call of their spawners.</summary>
public class BossTests
{
    private sealed class Captain
    {
        public Captain(EnemyRig rig, int health, bool withShield = true)
        {
            // In a call C# passes over the property of the same name, which cannot be invoked, and
            // finds the static method of the outer class. The spawner has to exist before the
            // setup below puts it in the captain's list.
            Spawner = Spawner(rig, "CaptainSpawner");
            Enemy = rig.Enemy(EnemyType.bossCaptain, Vector3.Zero, e =>
            {
                e.healthPoints = health;
                e.myRBFreeze();
                for (var i = 0; i < 4; i++)
                {
                    var gun = rig.Sim.CreateObject("Gun" + i, e.Transform);
                    // The scene starts with the first gun on and the rest off.
                    gun.SetActive(i == 0);
                    e.bossGuns.Add(gun);
                }
                if (withShield)
                {
                    e.bossShield = rig.Sim.CreateObject("BossShield", e.Transform);
                    e.bossShield.SetActive(false);
                }
                e.enemySpawners = new List<GameObject> { Spawner.GameObject };
            });
        }

        public Enemy Enemy { get; }
        public EnemySpawner Spawner { get; }

        /// <summary>
        /// Gives the index only when exactly one gun is on. Otherwise the result is negative and
        /// matches no gun: none on gives -1, two on give -3.
        /// </summary>
        public int ActiveGun()
        {
            var on = Enumerable.Range(0, 4).Where(i => Enemy.bossGuns[i].ActiveSelf).ToList();
            return on.Count == 1 ? on[0] : -1 - on.Count;
        }
    }

    public static EnemySpawner Spawner(EnemyRig rig, string name)
    {
        var s = rig.Sim.CreateObject(name);
        s.Transform.Position = new Vector3(-20f, -20f, 0f);
        var sp = s.AddComponent<EnemySpawner>();
        sp.spawnOffsetX = 0f;
        sp.spawnOffsetY = 0f;
        // The minion is created outside rig.Sim and serves as a template, so it does not count as
        // live: the tests expect 0 until a spawner is called. Listing it twice makes one call
        // worth two minions.
        var minion = new GameObject("Minion");
        sp.enemies = new List<GameObject> { minion, minion };
        return sp;
    }

    /// <summary>
    /// The pairs show that each limit belongs to the phase above it: 1500 still uses gun 0 and 1499
    /// gun 1, 800 still gun 1 and 799 gun 2, 200 still gun 2 and 199 gun 3. The last phase keeps
    /// the speed of 2.7 and adds the shield.
    /// </summary>
    public static TheoryData<int, int, float, bool> Phases => new()
    {
        // health, gun on, speed, shield raised
        { 2000, 0, 2f, false },
        { 1500, 0, 2f, false },
        { 1499, 1, 2.5f, false },
        { 800, 1, 2.5f, false },
        { 799, 2, 2.7f, false },
        { 200, 2, 2.7f, false },
        { 199, 3, 2.7f, true },
        { 1, 3, 2.7f, true },
    };

    [Theory]
    [MemberData(nameof(Phases))]
    public void Each_phase_switches_on_its_own_gun_and_the_last_one_sets_the_speed(int health, int gun, float speed, bool shield)
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var c = new Captain(rig, health);
        rig.Rig.Step();
        Assert.Equal(gun, c.ActiveGun());
        Assert.Equal(speed, c.Enemy.enemySpeed);
        Assert.Equal(shield, c.Enemy.bossShield!.ActiveSelf);
        Assert.Equal(shield, c.Enemy.invincible);
        // Raising the shield and calling the spawner belong to the same phase: one spawner with
        // two minions gives 2.
        Assert.Equal(shield ? 2 : 0, rig.Live("Minion"));
    }

    [Fact]
    public void Above_two_thousand_the_captain_keeps_the_scenes_guns_and_is_not_moved_by_its_rule()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var c = new Captain(rig, 2500);
        // Leaves only the rotation frozen, so that a locked position cannot be the reason for the
        // missing force.
        c.Enemy.myRB!.Constraints = BodyConstraints.FreezeRotation;
        var speed = c.Enemy.enemySpeed;
        var force = rig.ForceOfNextFrame(c.Enemy);
        Assert.True(force.Length() < 1e-3f);
        Assert.Equal(0, c.ActiveGun());
        // Swaps the guns by hand. A phase rule at work would switch its own gun back on in the
        // next frame, so gun 2 staying on shows that none applies at 2500.
        c.Enemy.bossGuns[0].SetActive(false);
        c.Enemy.bossGuns[2].SetActive(true);
        rig.Rig.Step();
        Assert.Equal(2, c.ActiveGun());
        Assert.Equal(speed, c.Enemy.enemySpeed);
    }

    [Fact]
    public void A_hit_from_900_to_150_goes_straight_to_the_last_gun_raises_the_shield_and_calls_the_spawners_once()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var c = new Captain(rig, 900);
        rig.Rig.Step();
        Assert.Equal(1, c.ActiveGun());
        // 900 - 750 = 150, which jumps over the whole phase of gun 2 (799 to 200) within one hit.
        c.Enemy.EnemyHit(750);
        rig.Rig.Step();
        Assert.Equal(150, c.Enemy.healthPoints);
        Assert.Equal(3, c.ActiveGun());
        Assert.True(c.Enemy.bossShield!.ActiveSelf);
        Assert.True(c.Enemy.invincible && c.Enemy.shieldActive && c.Enemy.spawned);
        Assert.Equal(2, rig.Live("Minion"));
        // The captain stays in the last phase for 30 more frames, and spawned keeps the count at
        // two.
        rig.Rig.Step(30);
        Assert.Equal(2, rig.Live("Minion"));
    }

    [Fact]
    public void A_dead_captain_still_switches_guns_by_its_phase_and_opens_the_object_it_guards()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var log = rig.Sim.CreateObject("CaptainsLog");
        var interaction = log.AddComponent<IteractController>();
        // Starts switched off, so that finding it on later proves the captain's death enabled it.
        interaction.Enabled = false;
        var c = new Captain(rig, 1000, withShield: false);
        c.Enemy.objectToActivate = log;
        rig.Rig.Step();
        Assert.Equal(1, c.ActiveGun());
        c.Enemy.EnemyHit(5000);
        Assert.True(c.Enemy.isDead);
        Assert.True(interaction.Enabled);
        // Its guns went off with its children; the phase rule switches them again while the player is near.
        Assert.Equal(1000, c.Enemy.healthPoints);
        // The killing hit left healthPoints at 1000, so the next phase has to be chosen by hand;
        // 700 lies between 200 and 799 and calls for gun 2.
        c.Enemy.healthPoints = 700;
        rig.Rig.Step();
        Assert.Equal(2, c.ActiveGun());
    }

    /// <summary>Stands in for the station object's interaction, which the captain finds by its component name.</summary>
    public sealed class IteractController : Component
    {
    }

    /// <summary>
    /// bossSecurity calls below 600, bossSmall and engineerBoss below 20. Being touched by the
    /// player holds bossSmall back but not bossSecurity, and a followingEnemy does not call even at
    /// 1 health.
    /// </summary>
    public static TheoryData<EnemyType, int, bool, bool> SpawnerCalls => new()
    {
        // type, health, touched, calls
        { EnemyType.bossSecurity, 600, false, false },
        { EnemyType.bossSecurity, 599, false, true },
        { EnemyType.bossSecurity, 599, true, true },
        { EnemyType.bossSmall, 20, false, false },
        { EnemyType.bossSmall, 19, false, true },
        { EnemyType.bossSmall, 19, true, false },
        { EnemyType.engineerBoss, 19, false, true },
        { EnemyType.followingEnemy, 1, false, false },
    };

    [Theory]
    [MemberData(nameof(SpawnerCalls))]
    public void Hurt_bosses_call_their_spawners_once(EnemyType type, int health, bool touched, bool calls)
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var spawner = Spawner(rig, "Spawner");
        // Created without a step, so that playerTouched can be set before the enemy's first frame.
        var e = rig.Enemy(type, Vector3.Zero, x =>
        {
            x.healthPoints = health;
            x.enemySpawners = new List<GameObject> { spawner.GameObject, spawner.GameObject };
            x.myRBFreeze();
        }, step: false);
        e.playerTouched = touched;
        rig.Rig.Step();
        // Set again so that the flag has the row's value for the next frame too, whatever the
        // first frame did to it.
        e.playerTouched = touched;
        rig.Rig.Step(20);
        // Two entries naming the same spawner call it twice, each batch two minions; never again later.
        Assert.Equal(calls ? 4 : 0, rig.Live("Minion"));
        Assert.Equal(calls, e.spawned);
    }

    /// <summary>
    /// The difference is between empty and null: an empty list sets spawned although no minion
    /// appears, while a null list leaves it false.
    /// </summary>
    [Fact]
    public void An_empty_spawner_list_still_counts_as_fired_and_no_list_fires_nothing()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var empty = rig.Enemy(EnemyType.bossSecurity, Vector3.Zero, x => { x.healthPoints = 10; x.enemySpawners = new List<GameObject>(); x.myRBFreeze(); });
        // Stands 3 units above the other boss, so the two do not start on the same spot.
        var none = rig.Enemy(EnemyType.bossSecurity, new Vector3(0f, 3f, 0f), x => { x.healthPoints = 10; x.enemySpawners = null; x.myRBFreeze(); });
        rig.Rig.Step(2);
        Assert.True(empty.spawned);
        Assert.False(none.spawned);
    }
}
