using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Player;

namespace Quarrow.Game.Companions;

/// <summary>
/// A companion's gun holder and its sense of the fight: every frame it asks whether a collider of the enemy and boss
/// layers is within <see cref="detectEnemyRadius"/> of the companion, the same circle test the player's aiming makes.
/// The level manager reads it to keep the minimap closed and the gun-shop button hidden while a companion fights.
/// The companions' own issue adds the rest (choosing the target, turning the gun, the companion's distance).
/// </summary>
public sealed class CompanionAttackController : Component
{
    /// <summary>The layers counted as enemies; any value a scene gives is replaced by these before the first frame.</summary>
    public static readonly string[] EnemyLayers = { "Enemy", "Boss" };

    /// <summary>A collider of the enemy layers is within <see cref="detectEnemyRadius"/> of the companion.</summary>
    [NotData] public bool IsEnemyAround;

    /// <summary>Radius of the enemy check, in units.</summary>
    public float detectEnemyRadius;

    /// <summary>Layer mask of the layers counted as enemies: the enemy and boss layers.</summary>
    [NotData] public LayerMask whatIsEnemy;

    /// <summary>Centre of the enemy check: the companion. This object when left out.</summary>
    public Transform? companionTransform;

    /// <summary>Turning rate of the gun toward its target.</summary>
    public float rotationSpeed;

    /// <summary>The player's transform.</summary>
    [NotData] public Transform? targetPlayer;

    private PhysicsWorld? physics;

    protected override void OnFirstFrame()
    {
        targetPlayer = Simulation.FindObjectOfType<PlayerController>()?.Transform;
        whatIsEnemy = Layers.Mask(EnemyLayers);
    }

    protected override void OnFrame()
    {
        var centre = (companionTransform ?? Transform).Position;
        IsEnemyAround = (physics ??= this.Physics()).OverlapCircle(new Vector2(centre.X, centre.Y), detectEnemyRadius, whatIsEnemy) != null;
    }
}
