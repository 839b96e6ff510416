using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.State;

using Quarrow.Game.Tests.Audio;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Enemies.Weapons;

/// <summary>
/// A fight as a level sets it up: the game's layers and collision table, the state object, the sound manager with its
/// four enemy channels, and the player (a trigger tagged "PlayerTrigger" on the player layer, feet, a shield child and
/// the aiming holder). Gun holders, guns, shots and enemies are added by the tests. Thirty frames a second.
/// </summary>
public sealed class ArenaRig : IDisposable
{
    public static readonly AudioClip ShotSound = new("enemy-shot", 0.4f);

    private const string ShieldStates = """{ "states": [ { "name": "Idle" }, { "name": "ShieldDestroy" } ] }""";

    public ArenaRig(ulong seed = 1, Vector3? playerAt = null, Action<Simulation>? more = null)
    {
        Audio = new RecordingAudioOutput();
        // The player's language, applied as a level does.
        Localized = new LocalizedRun(seed, audioOutput: Audio).InPlayersLanguage();
        Run = Localized.Run;
        Run.Load("Arena", sim =>
        {
            var g = sim.CreateObject("GlobalControl");
            g.SetActive(false);
            State = g.AddComponent<GlobalControl>();
            State.moveSpeed = 6f;
            State.healthPoints = 200;
            State.maxHealthPoints = 200;
            g.SetActive(true);
            Sound = SoundRig.Build(sim);
            BuildPlayer(sim, playerAt ?? Vector3.Zero);
            more?.Invoke(sim);
        });
    }

    public LocalizedRun Localized { get; }
    public HeadlessRunner Run { get; }
    public RecordingAudioOutput Audio { get; }
    public Simulation Sim => Run.Simulation;
    public GlobalControl State { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public AttackController Aim { get; private set; } = null!;
    /// <summary>The player's shield object: its ring and break animation; the shield tests give it the shield itself.</summary>
    public GameObject PlayerShieldObject { get; private set; } = null!;
    public GameObject HitNumber { get; } = NumberTemplate();

    /// <summary>A closed hall: floor from x 16 to 24 and y 1 to 9, walls one unit thick all round.</summary>
    public void Hall()
    {
        void Wall(float x, float y, float w, float h)
        {
            var o = Sim.CreateObject("HallWall");
            o.Layer = Layer("Walls");
            o.Tag = "Walls";
            o.Transform.Position = new Vector3(x, y, 0f);
            o.AddComponent<BoxCollider>().Size = new Vector2(w, h);
        }
        Wall(20f, 0.5f, 10f, 1f);
        Wall(20f, 9.5f, 10f, 1f);
        Wall(15.5f, 5f, 1f, 10f);
        Wall(24.5f, 5f, 1f, 10f);
    }

    public static int Layer(string name) => Layers.NameToLayer(name);
    public static int Mask(params string[] names) => Layers.Mask(names);

    public AudioSource[] EnemyChannels => new[] { Sound.enemyEfxSource!, Sound.enemyEfxSource2!, Sound.enemyEfxSource3!, Sound.enemyEfxSource4! };

    private void BuildPlayer(Simulation sim, Vector3 at)
    {
        var p = sim.CreateObject("Player");
        p.SetActive(false);
        p.Tag = "PlayerTrigger";
        p.Layer = Layer("Player");
        p.Transform.Position = at;
        var body = p.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezeRotation;
        var trigger = p.AddComponent<CircleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        var feet = sim.CreateObject("Feet", p.Transform);
        feet.Layer = Layer("Player");
        feet.AddComponent<CircleCollider>().Radius = 0.3f;
        Player = p.AddComponent<PlayerController>();
        Player.hitPoint = HitNumber;
        var shield = ShieldObject(sim, "Shield", p.Transform, "PlayerShield");
        shield.SetActive(false);
        PlayerShieldObject = shield;
        Player.shield = shield;
        var holder = sim.CreateObject("GunHolder", p.Transform);
        Aim = holder.AddComponent<AttackController>();
        Aim.playerTransform = p.Transform;
        Aim.detectEnemyRadius = 10f;
        Aim.whatIsEnemy = Mask("Enemy");
        Aim.whatIsBoss = Mask("Boss");
        p.SetActive(true);
    }

    /// <summary>A shield's object as the templates make one: tagged "Shield", a trigger ring on the given layer, an animator with the break state.</summary>
    public static GameObject ShieldObject(Simulation sim, string name, Transform parent, string layer, float radius = 1.2f)
    {
        var s = sim.CreateObject(name, parent);
        s.Tag = "Shield";
        s.Layer = Layer(layer);
        var c = s.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = radius;
        s.AddComponent<Animator>().Controller = AnimatorControllerLoader.FromJson(ShieldStates, "Shield");
        return s;
    }

    /// <summary>A gun holder at <paramref name="at"/> on a body that faces the target as enemies do, holding the given guns.</summary>
    public EnemyAttackController Holder(Vector3 at, params EnemyGunSetup[] guns)
    {
        var body = Sim.CreateObject("EnemyBody");
        body.Transform.Position = at;
        body.AddComponent<FacesTarget>();
        var h = Sim.CreateObject("EnemyGunHolder", body.Transform);
        h.SetActive(false);
        h.Transform.LocalPosition = Vector3.Zero;
        var controller = h.AddComponent<EnemyAttackController>();
        controller.whatIsPlayer = Mask("Player");
        controller.rotationSpeed = 60f;
        foreach (var setup in guns) AddGun(h, setup);
        h.SetActive(true);
        return controller;
    }

    public EnemyGun AddGun(GameObject holder, EnemyGunSetup setup)
    {
        var g = Sim.CreateObject(setup.Name, holder.Transform);
        g.SetActive(setup.Active);
        g.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var gun = g.AddComponent<EnemyGun>();
        gun.gunType = setup.Type;
        gun.timeBetweenShots = setup.Pause;
        gun.projectileRB = setup.Shot.GetComponent<RigidBody>();
        gun.enemyGunSound = ShotSound;
        var point = Sim.CreateObject("BulletPoint", g.Transform);
        point.Transform.LocalPosition = new Vector3(0.4f, 0f, 0f);
        point.AddComponent<SpriteRenderer>();
        return gun;
    }

    /// <summary>An enemy shot: tagged "EnemyBullet", on the enemy-shot layer, a small trigger on a swept body.</summary>
    public static GameObject EnemyShot(BulletType type, int damage = 10, string name = "EnemyShot", float speed = 15f) =>
        Shot(type, damage, name, speed, Bullet.EnemySideTag, "EnemyBullets");

    /// <summary>A player shot: tagged "Bullet", on the player-shot layer.</summary>
    public static GameObject PlayerShot(BulletType type, int damage = 10, string name = "PlayerShot", float speed = 15f) =>
        Shot(type, damage, name, speed, Bullet.PlayerSideTag, "PlayerBullets");

    private static GameObject Shot(BulletType type, int damage, string name, float speed, string tag, string layer)
    {
        var t = new GameObject(name) { Tag = tag, Layer = Layer(layer) };
        var body = t.AddComponent<RigidBody>();
        body.ContinuousDetection = true;
        body.Constraints = BodyConstraints.FreezeRotation;
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.1f;
        var b = t.AddComponent<Bullet>();
        b.bulletType = type;
        b.minHitPoints = damage;
        b.maxHitPoints = damage + 1;
        b.knockBackForce = 0f;
        b.bulletNumber = 3;
        b.projectileSpeed = speed / 0.02f;
        b.minDestroyRange = 3f;
        b.maxDestroyRange = 3f;
        return t;
    }

    /// <summary>Creates <paramref name="template"/> at <paramref name="from"/> facing <paramref name="toward"/>.</summary>
    public GameObject Fire(GameObject template, Vector3 from, Vector3 toward)
    {
        var d = toward - from;
        return Sim.Spawn(template, from, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    /// <summary>Live shots made from the template named <paramref name="name"/>.</summary>
    public List<Bullet> Shots(string name) =>
        Sim.AllObjects().Where(o => o.Name == name && !o.IsDestroying).Select(o => o.GetComponent<Bullet>()).OfType<Bullet>().ToList();

    public int Live(string name) => Sim.AllObjects().Count(o => o.Name == name && !o.IsDestroying);

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Localized.Dispose();

    private static GameObject NumberTemplate()
    {
        var t = new GameObject("HitNumber");
        var text = new GameObject("Text");
        text.Transform.SetParent(t.Transform);
        text.AddComponent<TextMesh>();
        var pop = t.AddComponent<HitPointText>();
        pop.minDestroyTime = 0.5f;
        pop.maxDestroyTime = 0.5f;
        return t;
    }
}

/// <summary>A gun to put in a holder: its pattern, its shot template, the pause between shots, whether it starts switched on.</summary>
public sealed record EnemyGunSetup(GunType Type, GameObject Shot, float Pause = 1f, bool Active = true, string Name = "Gun");
