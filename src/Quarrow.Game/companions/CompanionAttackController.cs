using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Player;

namespace Quarrow.Game.Companions;

/// <summary>
/// A companion's gun holder and its sense of the fight. Every frame it asks whether a collider of the enemy and boss
/// layers is within <see cref="detectEnemyRadius"/> of the companion; if so it picks the nearest object tagged "Enemy"
/// as the target, turns the gun toward it and has the companion keep its fighting distance, otherwise the idle one
/// with the gun along the walk. The level manager reads <see cref="IsEnemyAround"/> to keep the minimap closed and the
/// gun-shop button hidden while a companion fights.
/// </summary>
/// <remarks>
/// An enemy counts for the fight by its layer but is chosen by its tag: a boss-layer object without the tag makes the
/// companion fight without becoming the target, and a dead enemy (untagged, colliders off) is neither.
/// </remarks>
public sealed class CompanionAttackController : Component
{
    /// <summary>The layers counted as enemies; any value a scene gives is replaced by these before the first frame.</summary>
    public static readonly string[] EnemyLayers = { "Enemy", "Boss" };

    /// <summary>The tag of the objects a companion aims at.</summary>
    public const string EnemyTag = "Enemy";

    [NotData] public RigidBody? companionRigidBody;

    [NotData] public Companion? companion;

    /// <summary>The current enemy target; it stays the last one chosen while none is tagged nearby.</summary>
    [NotData] public Transform? targetEnemy;

    /// <summary>A collider of the enemy layers is within <see cref="detectEnemyRadius"/> of the companion.</summary>
    [NotData] public bool IsEnemyAround;

    /// <summary>Radius of the enemy check, in units.</summary>
    public float detectEnemyRadius;

    /// <summary>Layer mask of the layers counted as enemies: the enemy and boss layers.</summary>
    [NotData] public LayerMask whatIsEnemy;

    /// <summary>Centre of the enemy check: the companion. This object when left out.</summary>
    public Transform? companionTransform;

    /// <summary>Every object tagged "Enemy", gathered each frame of a fight.</summary>
    [NotData] public List<GameObject> enemyTargets = new();

    /// <summary>Turning rate of the gun toward its target (0 to 80): the fraction of the angle covered per second.</summary>
    public float rotationSpeed;

    /// <summary>The player's transform.</summary>
    [NotData] public Transform? targetPlayer;

    private static readonly Vector3 Upright = Vector3.One;

    private PhysicsWorld? physics;

    protected override void OnFirstFrame()
    {
        companion = GetComponentInParent<Companion>();
        companionRigidBody = companion?.GetComponent<RigidBody>();
        targetPlayer = Simulation.FindObjectOfType<PlayerController>()?.Transform;
        whatIsEnemy = Layers.Mask(EnemyLayers);
    }

    protected override void OnFrame()
    {
        var centre = (companionTransform ?? Transform).Position;
        IsEnemyAround = (physics ??= this.Physics()).OverlapCircle(new Vector2(centre.X, centre.Y), detectEnemyRadius, whatIsEnemy) != null;
        if (!IsEnemyAround)
        {
            if (companion != null) companion.minDistance = Companion.IdleDistance;
            gunMove();
            return;
        }
        if (companion != null) companion.minDistance = Companion.FightDistance;
        enemyTargets.Clear();
        Simulation.FindObjectsWithTag(EnemyTag, enemyTargets);
        var own = Transform.Position;
        var best = float.PositiveInfinity;
        // Each nearer candidate in search order gets a turning step; the nearest gets the last.
        foreach (var candidate in enemyTargets)
        {
            var squared = Vector3.DistanceSquared(candidate.Transform.Position, own);
            if (!(squared < best)) continue;
            targetEnemy = candidate.Transform;
            best = squared;
            gunMoveInEnemyDir();
        }
    }

    /// <summary>One turning step toward <see cref="targetEnemy"/>; an enemy on the companion's left shows the gun flipped upside down.</summary>
    public void gunMoveInEnemyDir() => TurnTo(targetEnemy);

    /// <summary>One turning step toward the player, as toward an enemy; kept for scenes that call it.</summary>
    public void gunMoveInPlayerDir() => TurnTo(targetPlayer);

    private void TurnTo(Transform? target)
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var own = Transform.Position;
        var at = target.Position;
        var d = new Vector2(at.X - own.X, at.Y - own.Y);
        if (d == Vector2.Zero) return;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Transform.Rotation = AttackController.TurnToward(Transform.Rotation, angle, Time.DeltaTime * rotationSpeed);
        Transform.LocalScale = Upright;
        var body = companion?.Transform;
        if (body != null && body.Position.X > at.X)
        {
            Transform.LocalScale = new Vector3(body.LocalScale == Upright ? 1f : -1f, -1f, 1f);
        }
    }

    /// <summary>With no enemy the gun points the way the companion walks; standing still it keeps its last pose.</summary>
    public void gunMove()
    {
        if (companionRigidBody == null) return;
        var v = companionRigidBody.Velocity;
        if (v == Vector2.Zero) return;
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        if (v.X > 0f) Transform.LocalScale = Upright;
        else if (v.X < 0f) Transform.LocalScale = new Vector3(1f, -1f, 1f);
    }
}
