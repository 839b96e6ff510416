using Quarrow.Engine;
using Quarrow.Game.Range;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Player;

/// <summary>
/// Finds aiming that cannot see what its side's shots can hurt: a gun holder whose mask leaves out the layer of some
/// enemy, boss or practice target turns its gun along the walk beside it, and an enemy holder whose mask leaves out
/// the player's layer never fires. Each fault names the file and object path of the mask, and the layer and file of
/// the target it misses.
/// </summary>
public static class AimingMaskCheck
{
    /// <summary>One document's objects: a template's hierarchy or a scene's objects.</summary>
    public readonly record struct Document(string File, IEnumerable<GameObject> Objects);

    public static List<string> Check(IEnumerable<Document> documents)
    {
        var docs = documents.Select(d => (d.File, Objects: d.Objects.ToList())).ToList();
        // The layers each side can hurt, with one file that shows it.
        var playerSide = new Dictionary<int, string>();
        var enemySide = new Dictionary<int, string>();
        foreach (var (file, objects) in docs)
        {
            foreach (var o in objects)
            {
                if (o.GetComponent<Enemy>() != null || o.GetComponent<RangeTarget>() != null) playerSide.TryAdd(o.Layer, $"{file}: '{o.Path}'");
                if (o.GetComponent<PlayerController>() != null) enemySide.TryAdd(o.Layer, $"{file}: '{o.Path}'");
            }
        }
        var faults = new List<string>();
        foreach (var (file, objects) in docs)
        {
            foreach (var o in objects)
            {
                if (o.GetComponent<AttackController>() is { } aim) Compare(file, o, "AttackController.whatIsEnemy", aim.whatIsEnemy, playerSide, faults);
                if (o.GetComponent<EnemyAttackController>() is { } enemyAim) Compare(file, o, "EnemyAttackController.whatIsPlayer", enemyAim.whatIsPlayer, enemySide, faults);
            }
        }
        return faults;
    }

    private static void Compare(string file, GameObject o, string field, int mask, Dictionary<int, string> targets, List<string> faults)
    {
        foreach (var (layer, where) in targets.OrderBy(t => t.Key))
        {
            if ((mask & (1 << layer)) != 0) continue;
            faults.Add($"{file}: '{o.Path}' {field}: leaves out layer \"{Layers.LayerToName(layer) ?? layer.ToString()}\" of {where}");
        }
    }
}
