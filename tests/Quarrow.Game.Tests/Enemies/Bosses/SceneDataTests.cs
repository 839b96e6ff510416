/*
 * Holds the shipped templates and scenes to the rules of SceneDataCheck, and tests that check
 * against objects built in code. One test runs it over the loaded content and fails with the
 * joined findings. The others use Gun and Captain, which build sound objects by default: the rows
 * of Faults spoil them or build other broken objects and state the message expected, and a last
 * test wants no finding for an unspoiled captain. Template objects and built ones are expanded by
 * Hierarchy before the check, while scene objects go in as loaded.
 */
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using ShieldComponent = Quarrow.Game.Shields.Shield;
using Quarrow.Game.Enemies.Bosses;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Enemies.Bosses;

public class SceneDataTests
{
    [Fact]
    public void Every_template_and_scene_has_captains_with_four_guns_spawners_with_enemies_and_guns_with_shots()
    {
        // Findings are gathered over the whole content before the assertion, so one run lists the
        // broken objects together instead of stopping at the first.
        var faults = new List<string>();
        foreach (var (path, objects) in LoadedContent.Templates)
        {
            // The objects are expanded into their hierarchies first, because guns, holders and
            // shields can sit below a template's root.
            faults.AddRange(SceneDataCheck.Check(path, objects.SelectMany(SceneDataCheck.Hierarchy)));
        }
        foreach (var (path, objects) in LoadedContent.Scenes)
        {
            faults.AddRange(SceneDataCheck.Check(path, objects));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The defaults give a gun the check accepts, and a case switches off one part at a time. The
    /// gun refers to its shot through the shot's RigidBody, so the shot needs that as well as the
    /// Bullet.
    /// </summary>
    private static GameObject Gun(string name, bool withShot = true, bool withPoint = true, float pause = 1f)
    {
        var g = new GameObject(name);
        var gun = g.AddComponent<EnemyGun>();
        gun.timeBetweenShots = pause;
        if (withShot)
        {
            var shot = new GameObject("Shot");
            shot.AddComponent<Bullet>();
            gun.projectileRB = shot.AddComponent<RigidBody>();
        }
        // A gun's child acts as its bullet point; without one the check reports that the gun has
        // no child.
        if (withPoint) new GameObject("BulletPoint").Transform.SetParent(g.Transform);
        return g;
    }

    /// <summary>A captain with a gun holder holding <paramref name="guns"/> guns, all listed.</summary>
    private static GameObject Captain(int guns, Action<Enemy, GameObject>? change = null)
    {
        var c = new GameObject("Captain");
        var e = c.AddComponent<Enemy>();
        e.enemyType = EnemyType.bossCaptain;
        var holder = new GameObject("GunHolder");
        holder.AddComponent<EnemyAttackController>();
        holder.Transform.SetParent(c.Transform);
        // The names run Gun0, Gun1 and so on, and expected paths such as 'Captain/Gun1' rely on
        // that. With zero guns the list simply stays empty.
        for (var i = 0; i < guns; i++)
        {
            var g = Gun("Gun" + i);
            g.Transform.SetParent(holder.Transform);
            e.bossGuns.Add(g);
        }
        // Runs last, so that a case can spoil a captain that is already complete.
        change?.Invoke(e, c);
        return c;
    }

    /// <summary>
    /// A row is a title for the failure text, a factory and the start of the expected message. The
    /// factory is called inside the test, so a case works on objects of its own.
    /// </summary>
    public static TheoryData<string, Func<GameObject>, string> Faults => new()
    {
        { "three guns", () => Captain(3), "'Captain' Enemy.bossGuns: a captain needs 4 guns, one for each phase; the list has 3" },
        { "no guns", () => Captain(0), "'Captain' Enemy.bossGuns: a captain needs 4 guns" },
        { "an empty entry", () => Captain(4, (e, _) => e.bossGuns[2] = null!), "'Captain' Enemy.bossGuns[2]: the entry is empty" },
        { "a gun outside the holder", () => Captain(4, (e, c) => e.bossGuns[1].Transform.SetParent(c.Transform)), "'Captain' Enemy.bossGuns[1]: 'Captain/Gun1' is not inside the captain's gun holder" },
        { "an entry that is no gun", () => Captain(4, (e, c) =>
            {
                var plain = new GameObject("Plain");
                // The holder is the captain's first child, so this object lies in the right place
                // and lacks only the EnemyGun.
                plain.Transform.SetParent(c.Transform.GetChild(0));
                e.bossGuns[3] = plain;
            }), "'Captain' Enemy.bossGuns[3]: 'Captain/GunHolder/Plain' holds no EnemyGun" },
        { "a shield without the shield", () => Captain(4, (e, c) =>
            {
                var s = new GameObject("Shield");
                s.Transform.SetParent(c.Transform);
                e.bossShield = s;
            }), "'Captain' Enemy.bossShield: 'Captain/Shield' carries no Shield" },
        { "a spawner list naming no spawner", () => Captain(4, (e, c) =>
            {
                var s = new GameObject("Door");
                s.Transform.SetParent(c.Transform);
                e.enemySpawners = new List<GameObject> { s };
            }), "'Captain' Enemy.enemySpawners[0]: 'Captain/Door' has no EnemySpawner" },
        { "an empty spawner", () =>
            {
                var s = new GameObject("Spawner");
                s.AddComponent<EnemySpawner>();
                return s;
            }, "'Spawner' EnemySpawner.enemies: the list is empty" },
        { "a spawner of no enemy", () =>
            {
                var s = new GameObject("Spawner");
                s.AddComponent<EnemySpawner>().enemies = new List<GameObject> { new GameObject("Crate") };
                return s;
            }, "'Spawner' EnemySpawner.enemies[0]: 'Crate' is not an enemy" },
        { "a spawner that may land in walls", () =>
            {
                var s = new GameObject("Spawner");
                // Builds the same object as the empty spawner case. Both rows pass only if the
                // check reports the empty list and the missing wall layers together.
                s.AddComponent<EnemySpawner>();
                return s;
            }, "'Spawner' EnemySpawner.wallLayers: no wall layers" },
        { "a gun without a shot", () => Gun("Pistol", withShot: false), "'Pistol' EnemyGun.projectileRB: no shot template" },
        { "a gun without a bullet point", () => Gun("Pistol", withPoint: false), "'Pistol' EnemyGun: the gun has no child to be its bullet point" },
        { "a gun without a pause", () => Gun("Pistol", pause: 0f), "'Pistol' EnemyGun.timeBetweenShots: 0 fires a shot every frame" },
        { "a shield with no health", () =>
            {
                // Tag and trigger are in order here, which leaves the unset health as the fault.
                var s = new GameObject("Ring") { Tag = "Shield" };
                s.AddComponent<CircleCollider>().IsTrigger = true;
                s.AddComponent<ShieldComponent>();
                return s;
            }, "'Ring' Shield.healthPoints: 0 breaks the shield at the first touch" },
        { "an untagged shield without a trigger", () =>
            {
                var s = new GameObject("Ring");
                // Health is filled in, so the row turns on the missing trigger collider.
                s.AddComponent<ShieldComponent>().healthPoints = 5;
                return s;
            }, "'Ring' Shield: the shield has no trigger collider" },
        { "a boss marker on nothing", () =>
            {
                var b = new GameObject("Marker");
                b.AddComponent<Boss>();
                return b;
            }, "'Marker' Boss: a boss marker needs an Enemy" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_is_reported_with_the_file_and_the_object_path(string fault, Func<GameObject> build, string expected)
    {
        // The path is a label that the check puts in front of its findings; nothing is loaded from
        // it.
        var found = SceneDataCheck.Check("templates/bosses/test", SceneDataCheck.Hierarchy(build()));
        // One matching finding is enough, since an object may break several rules at once.
        Assert.True(found.Any(f => f.StartsWith("templates/bosses/test: " + expected, StringComparison.Ordinal)), fault + ":\n" + string.Join("\n", found));
    }

    [Fact]
    public void A_sound_captain_with_four_guns_in_its_holder_is_not_reported()
    {
        Assert.Empty(SceneDataCheck.Check("t", SceneDataCheck.Hierarchy(Captain(4))));
    }
}
