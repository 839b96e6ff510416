using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Enemies;

/// <summary>
/// A point in a level that sends in reinforcements when a boss calls it: one batch holds as many enemies as the list
/// has entries, each drawn at random from the list, all at one point near the spawner (the bodies push each other
/// apart). The point moves every frame within the offsets, so two batches rarely land on the same spot.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>The enemy templates a batch is drawn from.</summary>
    public List<GameObject> enemies = new();

    /// <summary>Greatest distance of the batch from the spawner along x, in units.</summary>
    public float spawnOffsetX = 5f;

    /// <summary>Greatest distance of the batch from the spawner along y, in units.</summary>
    public float spawnOffsetY = 5f;

    /// <summary>Where the next batch lands, relative to the spawner; drawn anew every frame.</summary>
    [NotData] public Vector3 offset;

    protected override void OnFrame()
    {
        offset = new Vector3(Random.Range(-spawnOffsetX, spawnOffsetX), Random.Range(-spawnOffsetY, spawnOffsetY), 0f);
    }

    /// <summary>Creates one batch now.</summary>
    public void Spawn()
    {
        var at = Transform.Position + offset;
        for (var i = 0; i < enemies.Count; i++)
        {
            var template = enemies[Random.Range(0, enemies.Count)];
            if (template != null) Spawn(template, at, 0f);
        }
    }
}
