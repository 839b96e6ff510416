using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Enemies;

/// <summary>A point in the level that creates a batch of enemies when a boss calls it.</summary>
public sealed class EnemySpawner : Component
{
    /// <summary>The enemy templates a batch is drawn from, as many as the list is long, with repetition.</summary>
    public List<GameObject> enemies = new();
    /// <summary>Half width and half height of the area a batch lands in around the spawner.</summary>
    public float spawnOffsetX = 5f;
    public float spawnOffsetY = 5f;
    [NotData] public Vector3 offset;

    protected override void OnFrame()
    {
        offset = new Vector3(Random.Range(-spawnOffsetX, spawnOffsetX), Random.Range(-spawnOffsetY, spawnOffsetY), 0f);
    }

    /// <summary>Creates one batch now, every enemy of it at the same point; the physics pushes them apart.</summary>
    public void Spawn()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var pick = enemies[Random.Range(0, enemies.Count)];
            if (pick != null) Spawn(pick, Transform.Position + offset, 0f);
        }
    }
}
