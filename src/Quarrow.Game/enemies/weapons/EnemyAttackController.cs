using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Player;

namespace Quarrow.Game.Enemies.Weapons;

/// <summary>
/// An enemy's gun holder. It keeps the enemy's target, the nearest object tagged "PlayerTrigger" (the enemy's movement
/// and touch attack follow it too), and while a collider of the player layers is within gun range it turns toward that
/// target and pulls the trigger of the first gun that is switched on. Every enemy has one, armed or not.
/// </summary>
public sealed class EnemyAttackController : Component
{
    public const string PlayerTag = "PlayerTrigger";

    /// <summary>Lowest and highest gun range a holder rolls, in units.</summary>
    public const int MinRange = 8;
    public const int MaxRange = 10;

    /// <summary>A collider of <see cref="whatIsPlayer"/> was within gun range this frame.</summary>
    [NotData] public bool IsPlayerAround;

    /// <summary>Layer mask of the layers that count as the player for the range test.</summary>
    public LayerMask whatIsPlayer;

    /// <summary>Turning rate: the fraction of the remaining angle covered per second (0 to 60).</summary>
    public float rotationSpeed;

    /// <summary>Every object tagged "PlayerTrigger", gathered each frame the player is in range.</summary>
    [NotData] public List<GameObject> playerTargets = new();

    /// <summary>The enemy's target; the first player trigger when the holder is created, then the nearest in range.</summary>
    [NotData] public Transform? targetPlayer;

    /// <summary>Gun range in units, rolled before the first frame: 8, 9 or 10.</summary>
    [NotData] public float enemygunRangeRadius;

    private static readonly Vector3 Upright = Vector3.One;
    private static readonly Vector3 Mirrored = new(-1f, -1f, 1f);

    protected override void OnCreated()
    {
        targetPlayer = Simulation.FindWithTag(PlayerTag)?.Transform;
    }

    protected override void OnFirstFrame()
    {
        enemygunRangeRadius = Random.Range(MinRange, MaxRange + 1);
    }

    protected override void OnFrame()
    {
        var own = Transform.Position;
        IsPlayerAround = this.Physics().OverlapCircle(new Vector2(own.X, own.Y), enemygunRangeRadius, whatIsPlayer) != null;
        if (!IsPlayerAround) return;

        playerTargets.Clear();
        Simulation.FindObjectsWithTag(PlayerTag, playerTargets);
        var best = float.PositiveInfinity;
        // Each nearer candidate in search order gets its own turn and trigger pull; the nearest gets the last.
        foreach (var candidate in playerTargets)
        {
            var squared = Vector3.DistanceSquared(candidate.Transform.Position, own);
            if (!(squared < best)) continue;
            targetPlayer = candidate.Transform;
            best = squared;
            gunMoveInPlayerDir();
            if (MathF.Sqrt(squared) <= enemygunRangeRadius && candidate.ActiveInHierarchy) FirstActiveGun()?.Fire();
        }
    }

    /// <summary>One turning step toward <see cref="targetPlayer"/>; a target on the left shows the gun mirrored on both axes.</summary>
    public void gunMoveInPlayerDir()
    {
        if (targetPlayer == null) return;
        var own = Transform.Position;
        var target = targetPlayer.Position;
        var d = new Vector2(target.X - own.X, target.Y - own.Y);
        if (d == Vector2.Zero) return;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Transform.Rotation = AttackController.TurnToward(Transform.Rotation, angle, Time.DeltaTime * rotationSpeed);
        Transform.LocalScale = target.X < own.X ? Mirrored : Upright;
    }

    /// <summary>The first gun on the holder or below it whose object is active and which is enabled, depth first.</summary>
    private EnemyGun? FirstActiveGun() => GameObject.GetComponentInChildren<EnemyGun>(static gun => gun.IsActiveAndEnabled);
}
