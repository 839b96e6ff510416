using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// Every shot of the player, a companion or an enemy. It flies by its <see cref="bulletType"/>, rolls its own damage
/// and decides when it ends and what it leaves; it hurts nobody itself: receivers read <see cref="HitPoints"/>,
/// <see cref="bulletType"/> and <see cref="knockBackForce"/> when it enters their trigger. The side is the template's tag:
/// "Bullet" for the player's and companions' shots, "EnemyBullet" for enemies'.
/// </summary>
public sealed partial class Bullet : Component
{
    public const string PlayerSideTag = "Bullet";
    public const string EnemySideTag = "EnemyBullet";

    /// <summary>Selects the flight, the end and the receivers' reaction.</summary>
    public BulletType bulletType;
    /// <summary>Lower bound (seconds) of the delay after which a bullet that touched something other than a wall or shield goes; also bounds the life of a beam's impact object.</summary>
    public float minDestroyRange;
    /// <summary>Upper bound (seconds) of that delay.</summary>
    public float maxDestroyRange;
    /// <summary>End object left where the bullet ends; a beam's impact object.</summary>
    public GameObject? bulletVFX;
    /// <summary>Upper bound of the damage roll, never rolled itself (equal bounds give that value).</summary>
    public int maxHitPoints;
    /// <summary>Lower bound of the damage roll, which can be rolled.</summary>
    public int minHitPoints;
    /// <summary>The rolled damage.</summary>
    [NotData]
    public int hitPoints;
    /// <summary>Strength multiplier of the receivers' push.</summary>
    public float knockBackForce;
    /// <summary>Played once when the bullet starts (optional).</summary>
    public AudioSource? shotSound;
    /// <summary>Strength of the flight force, or the speed factor of the wobbling kinds.</summary>
    public float projectileSpeed;
    [NotData]
    public List<GameObject> enemyTargets = new();
    [NotData]
    public List<GameObject> playerTargets = new();
    /// <summary>The nearest homing target of the latest search.</summary>
    [NotData]
    public Transform? currentTarget;
    [NotData]
    public RigidBody? myRB;
    /// <summary>True once the one-time launch push has been given.</summary>
    [NotData]
    public bool called;
    /// <summary>Pellet 1 to 5 of a fan shot, set by the gun right after creating it.</summary>
    public int bulletNumber;
    /// <summary>Layers that stop beam rays and that the homing proximity test looks for.</summary>
    public LayerMask mask;
    [NotData]
    public GameObject? newBulletVFX;
    [NotData]
    public bool newBulletVFXCreated;
    /// <summary>Growth of the enemy beam.</summary>
    [NotData]
    public float t;
    [NotData]
    public bool IsEnemyAround;
    [NotData]
    public bool IsPlayerAround;
    /// <summary>Only its length counts: how many end objects a flak bullet leaves.</summary>
    public List<GameObject> hazards = new();
    /// <summary>Extra object a flak bullet leaves.</summary>
    public GameObject? explosionVFX;
    /// <summary>Reach of the player's beam.</summary>
    public float maxLaserSize;
    [NotData]
    public Vector3 axis;
    [NotData]
    public Vector3 pos;
    [NotData]
    public Vector3 temp;

    /// <summary>The damage this bullet deals, rolled before its first frame.</summary>
    public int HitPoints => hitPoints;

    /// <summary>The facing: the bullet's own x axis.</summary>
    private Vector3 Facing => Transform.Right;

    protected override void OnCreated()
    {
        // A shot in flight when the scene is replaced lives on in the next one until it ends by its own rules. A beam
        // held by its gun belongs to the gun's owner and goes with it: keeping it would keep the whole owner.
        if (Transform.Parent == null) Simulation.KeepAcrossLoads(GameObject);
    }

    protected override void OnFirstFrame()
    {
        hitPoints = Random.Range(minHitPoints, maxHitPoints);
        shotSound?.Play();
        myRB = GetComponent<RigidBody>();
        var trail = GetComponentInChildren<TrailRenderer>();
        if (trail != null)
        {
            trail.SortingLayerName = "PlayerAndEnemy";
            trail.SortingOrder = 21;
        }
        pos = Transform.Position;
        axis = Transform.Up;
    }

    protected override void OnPhysicsStep()
    {
        // The clock is read by the kinds that use it: a launched straight shot, most of those in flight, does nothing
        // here, and reaching the clock through its object is a visit to memory for each of thousands of shots a step.
        switch (bulletType)
        {
            case BulletType.bullet:
            case BulletType.rocket:
            case BulletType.railgunBullet:
            case BulletType.flacBullet:
            case BulletType.engineerBossBullet:
                LaunchPush();
                // A straight shot flies on what the push gave it: no later step of this flight has anything to do.
                StopPhysicsSteps();
                break;
            case BulletType.flacBulletPiece:
                if (!called)
                {
                    var p = Random.OnUnitSphere;
                    myRB?.AddForce(new Vector2(p.X, p.Y) * projectileSpeed);
                    called = true;
                }
                Transform.Rotation += 1000f * Time.DeltaTime;
                break;
            case BulletType.sinBullet:
                Wobble(Time.DeltaTime, 1000f, 0.24f);
                break;
            case BulletType.flameBullet:
            {
                var dt = Time.DeltaTime;
                Wobble(dt, 20f, 0.1f);
                temp = Transform.LocalScale;
                temp.X += 6f * dt;
                temp.Y += 6f * dt;
                Transform.LocalScale = temp;
                break;
            }
            case BulletType.shotgunBullet:
                FanPush();
                StopPhysicsSteps();
                break;
            case BulletType.beamBullet:
                BeamStep(maxLaserSize, flicker: false);
                break;
            case BulletType.enemyBeamBullet:
                t += Time.DeltaTime * 1.5f;
                BeamStep(Math.Clamp(5f * t, 0f, 5f), flicker: true);
                break;
            case BulletType.guidedRocket:
                HomingSearch("Enemy");
                break;
            case BulletType.enemyGuidedRocket:
            case BulletType.chemistryBossBullet:
                HomingSearch("PlayerTrigger");
                break;
        }
    }

    /// <summary>The one-time push along the facing; forces act for one physics step.</summary>
    private void LaunchPush()
    {
        if (called) return;
        var f = Facing;
        myRB?.AddForce(new Vector2(f.X, f.Y) * projectileSpeed);
        called = true;
    }

    private void Wobble(float dt, float frequency, float amplitude)
    {
        pos += Facing * dt * projectileSpeed * 0.025f;
        Transform.Position = pos + axis * MathF.Sin((float)Time.Time * frequency) * amplitude;
    }

    private void FanPush()
    {
        if (called) return;
        called = true;
        var f = Facing;
        var up = Transform.Up;
        Vector3? d = bulletNumber switch
        {
            1 => f * 5f + up,
            2 => f * 10f + up,
            3 => f,
            4 => f * 10f - up,
            5 => f * 5f - up,
            _ => null,
        };
        if (d == null) return;
        var dir = Vector3.Normalize(d.Value);
        var strength = Random.Range(projectileSpeed - 100f, projectileSpeed + 100f);
        myRB?.AddForce(new Vector2(dir.X, dir.Y) * strength);
    }
}
