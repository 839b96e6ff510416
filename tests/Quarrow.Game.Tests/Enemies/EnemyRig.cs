using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Player;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>
/// A level with the player (from <see cref="PlayerRig"/>) and enemies built as the templates build them: a dynamic
/// body with one solid collider on the enemy layer, a sprite, an animator whose attack clip calls Attack, and a gun
/// holder child that provides the target. Bodies have mass 1 and no drag, so a force F added in one frame changes the
/// velocity by F × 0.02 on the next frame's first step.
/// </summary>
public sealed class EnemyRig : IDisposable
{
    public const int PlayerLayer = 3;
    public const int WallLayer = 4;
    public const int PlayerShotLayer = 5;
    public const float Step = 0.02f;

    public static readonly AudioClip Cry = new("cry", 0.5f);
    public static readonly AudioClip Beep = new("beep", 0.5f);
    public static readonly AudioClip Death = new("death", 0.4f);
    public static readonly AudioClip RobotDeath = new("robot-death", 0.4f);
    public static readonly AudioClip Punch = new("punch", 0.2f);

    public const string Controller = """
        {
          "parameters": [
            { "name": "Speed", "type": "float" }, { "name": "isAttacking", "type": "bool" }, { "name": "didDie", "type": "trigger" }
          ],
          "states": [
            { "name": "Walk", "transitions": [ { "to": "Attack", "conditions": [ { "bool": "isAttacking", "equals": true } ] } ] },
            { "name": "Attack", "clip": "attack",
              "transitions": [ { "to": "Walk", "conditions": [ { "bool": "isAttacking", "equals": false } ] } ] },
            { "name": "Dead" }
          ],
          "anyState": [ { "to": "Dead", "conditions": [ { "trigger": "didDie" } ] } ],
          "clips": { "attack": { "loop": true, "length": 0.5, "events": [ { "time": 0.25, "operation": "Attack" } ] } }
        }
        """;

    private static readonly AnimatorController EnemyAnimator = AnimatorControllerLoader.FromJson(Controller, "Enemy");

    public EnemyRig(ulong seed = 1, Vector3? playerAt = null, Action<Simulation>? more = null)
    {
        Rig = new PlayerRig(seed, more: sim =>
        {
            var p = sim.FindObjectOfType<PlayerController>()!.GameObject;
            p.Layer = PlayerLayer;
            foreach (var t in p.Transform.Children) t.GameObject.Layer = PlayerLayer;
            p.Transform.Position = playerAt ?? new Vector3(50f, 50f, 0f);
            more?.Invoke(sim);
        });
    }

    public PlayerRig Rig { get; }
    public Simulation Sim => Rig.Sim;
    public PlayerController Player => Rig.Player;
    public GameObject HitNumber { get; } = Number("EnemyHitNumber");
    public GameObject Points { get; } = Number("PointsNumber");
    public GameObject Blood { get; } = new("EnemyBlood");

    /// <summary>An enemy of <paramref name="type"/> at <paramref name="at"/>, its set-up run by one frame.</summary>
    public Enemy Enemy(EnemyType type, Vector3 at, Action<Enemy>? tune = null, bool step = true, int layer = PlayerRig.EnemyLayer)
    {
        var o = Sim.CreateObject(type.ToString());
        o.SetActive(false);
        o.Tag = "Enemy";
        o.Layer = layer;
        o.Transform.Position = at;
        var body = o.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezeRotation;
        o.AddComponent<CircleCollider>().Radius = 0.4f;
        o.AddComponent<SpriteRenderer>().SortingLayerName = "PlayerAndEnemy";
        o.AddComponent<Animator>().Controller = EnemyAnimator;
        var e = o.AddComponent<Enemy>();
        e.enemyType = type;
        e.healthPoints = 100;
        e.criticalHealthPoints = 20;
        e.detectPlayerRadius = 10f;
        e.whatIsPlayer = 1 << PlayerLayer;
        e.minEnemySpeed = 1.75f;
        e.maxEnemySpeed = 1.75f;
        e.minHitPoints = 7;
        e.maxHitPoints = 8;
        e.hitPoint = HitNumber;
        e.expriencePoint = Points;
        e.bloodVFX = Blood;
        e.enemyAttackSound = Cry;
        e.robotSound = Beep;
        e.die = Death;
        e.robotDie = RobotDeath;
        e.attack = Punch;
        var holder = Sim.CreateObject("GunHolder", o.Transform);
        holder.AddComponent<EnemyAttackController>();
        tune?.Invoke(e);
        o.SetActive(true);
        if (step) Rig.Step();
        return e;
    }

    /// <summary>A fixed wall box on the wall layer.</summary>
    public GameObject Wall(Vector3 at, Vector2 size, int layer = WallLayer)
    {
        var w = Sim.CreateObject("Wall");
        w.Tag = "Walls";
        w.Layer = layer;
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = size;
        return w;
    }

    /// <summary>A player shot as a gun makes one: tag "Bullet", a swept body, a small trigger.</summary>
    public static GameObject Shot(BulletType type, int damage = 10, float knockBack = 1f, float speed = 20f)
    {
        var t = new GameObject("Shot") { Tag = Bullet.PlayerSideTag, Layer = PlayerShotLayer };
        var body = t.AddComponent<RigidBody>();
        body.ContinuousDetection = true;
        if (type == BulletType.beamBullet)
        {
            // A beam is one unit long before its length scales it.
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(1f, 0.2f);
            box.Offset = new Vector2(0.5f, 0f);
        }
        else
        {
            var c = t.AddComponent<CircleCollider>();
            c.IsTrigger = true;
            c.Radius = 0.1f;
        }
        var b = t.AddComponent<Bullet>();
        b.bulletType = type;
        b.minHitPoints = damage;
        b.maxHitPoints = damage + 1;
        b.knockBackForce = knockBack;
        b.bulletNumber = 3;
        b.projectileSpeed = speed / Step;
        b.maxLaserSize = 6f;
        b.minDestroyRange = 3f;
        b.maxDestroyRange = 3f;
        return t;
    }

    /// <summary>Fires <paramref name="template"/> from <paramref name="from"/> at the enemy.</summary>
    public GameObject FireAt(Enemy target, GameObject template, Vector3 from)
    {
        var d = target.Transform.Position - from;
        return Sim.Spawn(template, from, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    /// <summary>Velocity of the enemy's body now.</summary>
    public static Vector2 Velocity(Enemy e) => e.GetComponent<RigidBody>()!.Velocity;

    /// <summary>Runs one frame and returns the force the enemy's rule added in it, read from the next frame's change of velocity.</summary>
    public Vector2 ForceOfNextFrame(Enemy e)
    {
        Rig.Step();
        var before = Velocity(e);
        Rig.Step();
        return (Velocity(e) - before) / Step;
    }

    public int Live(string name) => Rig.Live(name);

    public IEnumerable<GameObject> Copies(string name) => Sim.AllObjects().Where(o => o.Name == name && !o.IsDestroying);

    public static string TextOf(GameObject popUp) => popUp.GetComponentInChildren<TextMesh>(includeInactive: true)!.Text;

    private static GameObject Number(string name)
    {
        var t = new GameObject(name);
        var text = new GameObject("Text");
        text.Transform.SetParent(t.Transform);
        text.AddComponent<TextMesh>();
        return t;
    }

    public void Dispose() => Rig.Dispose();
}
