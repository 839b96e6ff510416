/*
 * Inspects loaded game objects without running them and returns a list of readable faults, empty
 * when none was found. Check goes through the objects it is given and picks a test by component
 * type; enemies, spawners and guns have their own methods, while shields, boss markers and health
 * bars are tested in place. All report through one local function passed along as a delegate,
 * which adds the file name and object path. Hierarchy turns a template's root into the flat
 * sequence that Check expects.
 */
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using ShieldComponent = Quarrow.Game.Shields.Shield;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Enemies.Bosses;

/// <summary>
/// Finds the data faults that play would only show as a boss that never changes guns, reinforcements that never come
/// or a gun that never fires: a captain without four guns in its holder, a spawner with nothing to send, a spawner
/// list naming an object that is no spawner, a gun without a shot or a bullet point. Each fault names the file, the
/// object path, the component and the field.
/// </summary>
public static class SceneDataCheck
{
    /// <summary>The captain switches among this many guns, one for each phase.</summary>
    public const int CaptainGuns = 4;

    /// <summary>
    /// Looks only at the objects passed in and does not descend to their children, so callers hand
    /// over whole hierarchies. It never stops at the first fault.
    /// </summary>
    public static List<string> Check(string file, IEnumerable<GameObject> objects)
    {
        var faults = new List<string>();
        void Fault(GameObject o, string where, string what) => faults.Add($"{file}: '{o.Path}' {where}: {what}");

        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Enemy e:
                        CheckEnemy(e, Fault);
                        break;
                    case EnemySpawner s:
                        CheckSpawner(s, Fault);
                        break;
                    case EnemyGun g:
                        CheckGun(g, Fault);
                        break;
                    case ShieldComponent sh:
                        if (sh.healthPoints <= 0) Fault(o, "Shield.healthPoints", $"{sh.healthPoints} breaks the shield at the first touch");
                        // One trigger collider is enough; further solid colliders on the same
                        // object are accepted.
                        if (!o.GetComponents<Collider>().Any(col => col.IsTrigger)) Fault(o, "Shield", "the shield has no trigger collider, so no shot ever reaches it");
                        if (o.Tag != "Shield") Fault(o, "tag", $"a shield must be tagged \"Shield\" to stop shots, not \"{o.Tag}\"");
                        break;
                    case Boss:
                        if (o.GetComponentInParent<Enemy>() == null) Fault(o, "Boss", "a boss marker needs an Enemy on its object or a parent");
                        break;
                    case EnemyBossHealthBar bar:
                        // The filler is the one reference reported as missing; a bar without a
                        // label or points animator passes.
                        if (bar.filler == null) Fault(o, "EnemyBossHealthBar.filler", "no filled image to show the health");
                        break;
                }
            }
        }
        return faults;
    }

    /// <summary>Every object of a template or a hierarchy, parents first.</summary>
    public static IEnumerable<GameObject> Hierarchy(GameObject root)
    {
        yield return root;
        foreach (var child in root.Transform.Children)
        {
            // Recurses depth first and lazily: a root A with children B and D, where B holds C,
            // yields A, B, C, D.
            foreach (var o in Hierarchy(child.GameObject)) yield return o;
        }
    }

    private static void CheckEnemy(Enemy e, Action<GameObject, string, string> fault)
    {
        var o = e.GameObject;
        // The gun list and boss shield are checked for captains alone; the ordinary shield and the
        // spawners are checked for every enemy type.
        if (e.enemyType == EnemyType.bossCaptain)
        {
            var guns = e.bossGuns;
            // More than four guns is no fault, and a short list still has its entries checked
            // below.
            if (guns.Count < CaptainGuns) fault(o, "Enemy.bossGuns", $"a captain needs {CaptainGuns} guns, one for each phase; the list has {guns.Count}");
            // Searched among inactive children too, since a template may keep the holder switched
            // off. Without a holder, each entry that does contain a gun is reported.
            var holder = o.GetComponentInChildren<EnemyAttackController>(includeInactive: true);
            for (var i = 0; i < guns.Count; i++)
            {
                var g = guns[i];
                if (g == null)
                {
                    fault(o, $"Enemy.bossGuns[{i}]", "the entry is empty");
                    // Moves on because the tests below read the entry's components and path.
                    continue;
                }
                if (g.GetComponentInChildren<EnemyGun>(includeInactive: true) == null) fault(o, $"Enemy.bossGuns[{i}]", $"'{g.Path}' holds no EnemyGun");
                else if (holder == null || !g.Transform.IsChildOf(holder.Transform)) fault(o, $"Enemy.bossGuns[{i}]", $"'{g.Path}' is not inside the captain's gun holder, so it never fires");
            }
            // A missing shield is allowed; only one that is set to an object without a Shield
            // component is a fault.
            if (e.bossShield != null && e.bossShield.GetComponent<ShieldComponent>() == null) fault(o, "Enemy.bossShield", $"'{e.bossShield.Path}' carries no Shield");
        }
        if (e.shield != null && e.shield.GetComponent<ShieldComponent>() == null) fault(o, "Enemy.shield", $"'{e.shield.Path}' carries no Shield");
        // A null list means the enemy calls nobody, which is valid. Checks placed after this
        // return would be skipped for such enemies.
        if (e.enemySpawners == null) return;
        for (var i = 0; i < e.enemySpawners.Count; i++)
        {
            var s = e.enemySpawners[i];
            if (s == null) fault(o, $"Enemy.enemySpawners[{i}]", "the entry is empty");
            else if (s.GetComponent<EnemySpawner>() == null) fault(o, $"Enemy.enemySpawners[{i}]", $"'{s.Path}' has no EnemySpawner");
        }
    }

    private static void CheckSpawner(EnemySpawner s, Action<GameObject, string, string> fault)
    {
        var o = s.GameObject;
        // An empty list gives this single fault, as the loop over the entries then has nothing to
        // visit.
        if (s.enemies.Count == 0) fault(o, "EnemySpawner.enemies", "the list is empty, so the spawner sends nobody");
        // The layers form a bit mask, so 0 selects no layer at all.
        if (s.wallLayers == 0) fault(o, "EnemySpawner.wallLayers", "no wall layers, so a batch may land in a wall or outside the hall");
        for (var i = 0; i < s.enemies.Count; i++)
        {
            var t = s.enemies[i];
            if (t == null) fault(o, $"EnemySpawner.enemies[{i}]", "the entry is empty");
            else if (t.GetComponent<Enemy>() == null) fault(o, $"EnemySpawner.enemies[{i}]", $"'{t.Name}' is not an enemy");
        }
    }

    private static void CheckGun(EnemyGun g, Action<GameObject, string, string> fault)
    {
        var o = g.GameObject;
        // The second test runs only when a template is set, so a gun gets at most one fault for
        // its shot.
        if (g.projectileRB == null) fault(o, "EnemyGun.projectileRB", "no shot template");
        else if (g.projectileRB.GetComponent<Bullet>() == null) fault(o, "EnemyGun.projectileRB", $"'{g.projectileRB.GameObject.Name}' carries no Bullet");
        // Any child satisfies this; neither its name nor its position is checked.
        if (o.Transform.ChildCount == 0) fault(o, "EnemyGun", "the gun has no child to be its bullet point");
        // Negative intervals are reported along with zero.
        if (g.timeBetweenShots <= 0f) fault(o, "EnemyGun.timeBetweenShots", $"{g.timeBetweenShots} fires a shot every frame");
    }
}
