/*
 * Walks the given objects and their descendants and yields one line of text for each Enemy or
 * EnemySpawner setting that fails a test. Check first flattens the trees with Walk, because the
 * way point test needs an answer about the whole set before the first enemy is judged. The tests
 * that follow are independent, so one enemy can give several findings. Both methods are iterators:
 * no work happens until the caller enumerates the result, and enumerating it again repeats the
 * whole walk.
 */
using Quarrow.Engine;
using Quarrow.Engine.Navigation;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Tools.ContentCheck;

/// <summary>
/// Finds the data faults of enemies that play would only show later, as a failed frame or a missing effect: a
/// captain with fewer than four guns, a template that is not set, a spawner entry without a spawner, an enemy without
/// a gun holder to give it a target, a patroller in a scene without way points. Each finding names the file and the
/// object's path.
/// </summary>
public static class EnemyDataLint
{
    public static IEnumerable<string> Check(string file, IEnumerable<GameObject> roots, bool isScene)
    {
        var all = roots.SelectMany(Walk).ToList();
        var hasWayPoints = all.Any(o => o.Tag == "WayPoint");
        foreach (var o in all)
        {
            foreach (var e in o.GetComponents<Enemy>())
            {
                var at = $"{file}: '{o.Path}'";
                // Inactive children count too, so a gun holder that is switched off at load still
                // passes.
                if (e.GameObject.GetComponentInChildren<EnemyAttackController>(includeInactive: true) == null)
                    yield return $"{at}: no gun holder (EnemyAttackController) among its children, so it has no target";
                if (e.hitPoint == null) yield return $"{at}: Enemy.hitPoint (damage number template) is not set";
                if (e.expriencePoint == null) yield return $"{at}: Enemy.expriencePoint (points template) is not set";
                if (e.bloodVFX == null) yield return $"{at}: Enemy.bloodVFX (hit effect template) is not set";
                if (e.maxHitPoints <= e.minHitPoints) yield return $"{at}: Enemy.maxHitPoints must be above minHitPoints (the upper bound is never rolled)";
                if (e.maxEnemySpeed < e.minEnemySpeed) yield return $"{at}: Enemy.maxEnemySpeed is below minEnemySpeed";
                if (e.whatIsPlayer == 0) yield return $"{at}: Enemy.whatIsPlayer is empty, so it never notices the player";
                // Only the pair of sounds that belongs to the creature type is tested: a robot
                // without enemyAttackSound gives no finding, one without robotSound does.
                var cry = e.creatureType == CreatureType.robot ? e.robotSound : e.enemyAttackSound;
                var death = e.creatureType == CreatureType.robot ? e.robotDie : e.die;
                if (cry == null) yield return $"{at}: no cry for a {e.creatureType}";
                if (death == null) yield return $"{at}: no death sound for a {e.creatureType}";
                if (e.enemyType == EnemyType.bossCaptain)
                {
                    if (e.bossGuns.Count < 4) yield return $"{at}: Enemy.bossGuns has {e.bossGuns.Count} entries; the captain's four phases need four";
                    // Runs over the real length of the list, so a captain with one gun and one
                    // empty entry gives two findings: the count of 2 and the index 1.
                    for (var i = 0; i < e.bossGuns.Count; i++)
                    {
                        if (e.bossGuns[i] == null) yield return $"{at}: Enemy.bossGuns[{i}] is not set";
                    }
                }
                if (e.enemyType == EnemyType.raycastEnemy && o.GetComponent<NavigationAgent>() == null)
                    yield return $"{at}: a path-finding enemy without a NavigationAgent stands still";
                if (e.enemySpawners != null)
                {
                    for (var i = 0; i < e.enemySpawners.Count; i++)
                    {
                        // An empty entry and an object that lacks the component end in the same
                        // finding, since the null entry makes the whole expression null.
                        if (e.enemySpawners[i]?.GetComponent<EnemySpawner>() == null)
                            yield return $"{at}: Enemy.enemySpawners[{i}] carries no EnemySpawner";
                    }
                }
                // Asked of scenes only, because a template checked by itself has no surroundings
                // in which to look for way points.
                if (isScene && e.enemyType == EnemyType.followPathEnemy && !hasWayPoints)
                    yield return $"{at}: a patroller in a scene with no object tagged \"WayPoint\"";
            }
            foreach (var s in o.GetComponents<EnemySpawner>())
            {
                for (var i = 0; i < s.enemies.Count; i++)
                {
                    if (s.enemies[i] == null) yield return $"{file}: '{o.Path}': EnemySpawner.enemies[{i}] is not set";
                }
            }
        }
    }

    /// <summary>
    /// Yields an object before its children, so findings come out in the order of the hierarchy.
    /// </summary>
    private static IEnumerable<GameObject> Walk(GameObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children)
        {
            foreach (var d in Walk(c.GameObject)) yield return d;
        }
    }
}
