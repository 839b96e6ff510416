using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Navigation;
using Quarrow.Engine.Physics;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>
/// A point in a level that sends in reinforcements when a boss calls it: one batch holds as many enemies as the list
/// has entries, each drawn at random from the list, all at one point near the spawner (the bodies push each other
/// apart). The point moves every frame within the offsets, so two batches rarely land on the same spot. A point inside
/// a wall or beyond the walls of the spawner's own floor gives way to the nearest free place the spawner could walk
/// to; a spawner standing in a wall itself sends nobody and says so in the log. The floor of a spawner that a body
/// carries (a boss's, a few units to his side) is the body's: a boss backed up to a wall carries it into the wall or
/// out of his hall, where a batch would land that nobody could reach.
/// </summary>
public sealed class EnemySpawner : Component
{
    /// <summary>The enemy templates a batch is drawn from.</summary>
    public List<GameObject> enemies = new();

    /// <summary>Greatest distance of the batch from the spawner along x, in units.</summary>
    public float spawnOffsetX = 5f;

    /// <summary>Greatest distance of the batch from the spawner along y, in units.</summary>
    public float spawnOffsetY = 5f;

    /// <summary>Layers whose fixed colliders are walls no enemy may be put in; with none, the point is not checked.</summary>
    public LayerMask wallLayers;

    /// <summary>Half width of the enemies sent, in units: they land at least this far from a wall.</summary>
    public float enemyRadius = 0.4f;

    /// <summary>Where the next batch lands, relative to the spawner; drawn anew every frame.</summary>
    [NotData] public Vector3 offset;

    private FloorSearch? floor;

    protected override void OnFrame()
    {
        offset = new Vector3(Random.Range(-spawnOffsetX, spawnOffsetX), Random.Range(-spawnOffsetY, spawnOffsetY), 0f);
    }

    /// <summary>Creates one batch now.</summary>
    public void Spawn()
    {
        var at = Transform.Position + offset;
        if (enemies.Count > 0 && wallLayers != 0)
        {
            floor ??= new FloorSearch(this.Physics(), wallLayers, enemyRadius);
            var ground = (GetComponentInParent<RigidBody>()?.Transform ?? Transform).Position;
            if (!floor.NearestReachable(new Vector2(ground.X, ground.Y), new Vector2(at.X, at.Y), out var place))
            {
                Log.Warning($"{GameObject.Path}: the spawner stands inside a wall; its batch of {enemies.Count} is not sent.");
                return;
            }
            at = new Vector3(place, at.Z);
        }
        for (var i = 0; i < enemies.Count; i++)
        {
            var template = enemies[Random.Range(0, enemies.Count)];
            if (template != null) Spawn(template, at, 0f);
        }
    }
}
