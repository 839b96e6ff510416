using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Player;

/// <summary>
/// The player's gun holder. Every frame it looks for enemies, bosses and companions near the player. With an enemy
/// near it turns the gun smoothly toward the nearest object tagged "Enemy" and makes the body face it, and the music
/// switches to a battle track; with none it points the gun along the walk at once and the ambient track returns.
/// </summary>
public sealed class AttackController : Component
{
    public const string EnemyTag = "Enemy";

    [NotData] public RigidBody? playerRigidBody;

    [NotData] public PlayerController? player;

    /// <summary>The enemy aimed at by the latest aiming step.</summary>
    [NotData] public Transform? targetEnemy;

    /// <summary>The player's body sprite; the sign of its horizontal scale is the facing.</summary>
    public GameObject? playerBody;

    /// <summary>A collider of the enemy layers is within <see cref="detectEnemyRadius"/> of the player.</summary>
    [NotData] public bool IsEnemyAround;

    /// <summary>Radius of the enemy and boss checks, in units.</summary>
    public float detectEnemyRadius;

    /// <summary>Radius of the companion check, in units.</summary>
    public float detectCompanionRadius = 30f;

    /// <summary>Layer mask of the layers counted as enemies.</summary>
    public LayerMask whatIsEnemy;

    /// <summary>Layer mask of the layers counted as bosses.</summary>
    public LayerMask whatIsBoss;

    /// <summary>Layer mask of the layers counted as companions.</summary>
    public LayerMask whatIsCompanion;

    /// <summary>Centre of the three checks: the player.</summary>
    public Transform? playerTransform;

    /// <summary>Every object tagged "Enemy", gathered each frame while an enemy is near.</summary>
    [NotData] public List<GameObject> enemyTargets = new();

    /// <summary>Turning rate toward the target: the fraction of the remaining angle covered per second.</summary>
    public float rotationSpeed;

    /// <summary>A collider of the companion layers is within <see cref="detectCompanionRadius"/>; the camera also writes it.</summary>
    [NotData] public bool IsCompanionAround;

    /// <summary>A collider of the boss layers is within <see cref="detectEnemyRadius"/>.</summary>
    [NotData] public bool isBossAround;

    /// <summary>The ambient track is the one playing (false while a battle track plays).</summary>
    [NotData] public bool musicStarted = true;

    private static readonly Vector3 Upright = Vector3.One;

    private PhysicsWorld? physics;

    protected override void OnFirstFrame()
    {
        player = Simulation.FindObjectOfType<PlayerController>();
        playerRigidBody = player?.GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        var centre = playerTransform != null ? playerTransform.Position : Transform.Position;
        var c = new Vector2(centre.X, centre.Y);
        var physics = this.physics ??= this.Physics();
        IsCompanionAround = physics.OverlapCircle(c, detectCompanionRadius, whatIsCompanion) != null;
        IsEnemyAround = physics.OverlapCircle(c, detectEnemyRadius, whatIsEnemy) != null;
        isBossAround = physics.OverlapCircle(c, detectEnemyRadius, whatIsBoss) != null;

        if (IsEnemyAround)
        {
            if (musicStarted)
            {
                PlayMusic(battle: true);
                musicStarted = false;
            }
            enemyTargets.Clear();
            Simulation.FindObjectsWithTag(EnemyTag, enemyTargets);
            var own = Transform.Position;
            var best = float.PositiveInfinity;
            // Every nearer candidate gets its own aiming step, in the order found; the nearest gets the last one.
            foreach (var candidate in enemyTargets)
            {
                var distance = Vector3.DistanceSquared(candidate.Transform.Position, own);
                if (distance >= best) continue;
                targetEnemy = candidate.Transform;
                gunMoveInEnemyDir();
                best = distance;
            }
        }
        else
        {
            if (!musicStarted)
            {
                PlayMusic(battle: false);
                musicStarted = true;
            }
            gunMove();
        }
    }

    /// <summary>One aiming step: turns part of the way toward <see cref="targetEnemy"/> and faces the body to it.</summary>
    public void gunMoveInEnemyDir()
    {
        if (targetEnemy == null) return;
        var own = Transform.Position;
        var target = targetEnemy.Position;
        var d = new Vector2(target.X - own.X, target.Y - own.Y);
        if (d == Vector2.Zero) return;
        var angle = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        Transform.Rotation = TurnToward(Transform.Rotation, angle, Time.DeltaTime * rotationSpeed);
        Transform.LocalScale = Upright;

        var playerX = player != null ? player.Transform.Position.X : own.X;
        var targetLeft = playerX > target.X;
        if (targetLeft)
        {
            var playerUpright = player == null || player.Transform.LocalScale == Upright;
            // Flipped upside down, the gun sprite stays upright while pointing left.
            Transform.LocalScale = playerUpright ? new Vector3(1f, -1f, 1f) : new Vector3(-1f, -1f, 1f);
        }
        if (playerBody != null) playerBody.Transform.LocalScale = targetLeft ? new Vector3(-1f, 1f, 1f) : Upright;
    }

    /// <summary>Points the gun along the walking direction at once; standing still keeps the last direction.</summary>
    public void gunMove()
    {
        if (playerRigidBody == null) return;
        var v = playerRigidBody.Velocity;
        if (v == Vector2.Zero) return;
        Transform.Rotation = MathF.Atan2(v.Y, v.X) * (180f / MathF.PI);
        if (v.X > 0f) Transform.LocalScale = Upright;
        else if (v.X < 0f) Transform.LocalScale = new Vector3(1f, -1f, 1f);
    }

    /// <summary>
    /// The rotation a fraction <paramref name="t"/> (kept within 0..1) of the way from <paramref name="from"/> to
    /// <paramref name="to"/> degrees, along the shorter way round.
    /// </summary>
    public static float TurnToward(float from, float to, float t)
    {
        var delta = (to - from) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        return from + delta * Math.Clamp(t, 0f, 1f);
    }

    private void PlayMusic(bool battle)
    {
        var sound = SoundManager.Of(Simulation);
        var channel = sound?.menuMusicSource;
        if (sound == null || channel == null) return;
        if (battle)
        {
            if (sound.battleMusic.Count == 0) return;
            channel.Clip = sound.battleMusic[Random.Range(0, sound.battleMusic.Count)];
        }
        else
        {
            channel.Clip = sound.ambientSound;
        }
        channel.Play();
    }
}
