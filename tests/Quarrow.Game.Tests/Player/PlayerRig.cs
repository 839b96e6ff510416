using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

using Quarrow.Game.Tests.Audio;

namespace Quarrow.Game.Tests.Player;

/// <summary>
/// A level as play builds it, in code: the state object, the sound manager, the level manager with its health text
/// and bar, the camera, and the player with its trigger, feet, body, gun holder and camera marker. Levels run at 30
/// frames a second, so each frame holds one or two physics steps of 0.02 s.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    // As world.json numbers them.
    public const int EnemyLayer = 10;
    public const int BossLayer = 11;
    public const int CompanionLayer = 12;

    public static readonly AudioClip HitSound = new("hit", 0.3f);
    public static readonly AudioClip Ambient = new("ambient", 60f);
    public static readonly AudioClip[] Battle = { new("battle-a", 60f), new("battle-b", 60f), new("battle-c", 60f) };

    private const string BarStates = """
        { "states": [ { "name": "Idle" }, { "name": "HealthBarHitAnim" }, { "name": "PlayerDead" } ] }
        """;

    private const string WalkStates = """
        { "parameters": [ { "name": "Speed", "type": "float" } ], "states": [ { "name": "Idle" } ] }
        """;

    private const string GateStates = """
        { "parameters": [ { "name": "isEnd", "type": "bool" } ], "states": [ { "name": "Closed" } ] }
        """;

    /// <param name="playerTemplate">The content path of a player document to use instead of the player built here.</param>
    public PlayerRig(ulong seed = 1, Action<GlobalControl>? state = null, Action<Simulation>? more = null, bool withSound = true, string? playerTemplate = null)
    {
        Run = new HeadlessRunner(seed, framesPerSecond: 30, audioOutput: new RecordingAudioOutput());
        // The game's own set-up: world layers and collision pairs, asset resolvers, the document loader.
        var template = playerTemplate == null ? null : GameContent.Install(Run.Simulation, Content.Value).Template(playerTemplate);
        Run.Load("Level", sim =>
        {
            var g = sim.CreateObject("GlobalControl");
            g.SetActive(false);
            State = g.AddComponent<GlobalControl>();
            State.moveSpeed = 6f;
            State.healthPoints = 200;
            State.maxHealthPoints = 200;
            State.sounds = 1f;
            State.music = true;
            g.SetActive(true);
            // After its creation, which pins the stick and reads the stored settings.
            state?.Invoke(State);

            if (withSound) Sound = BuildSound(sim);

            var canvas = sim.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var health = sim.CreateObject("HealthText", canvas.Transform);
            health.AddComponent<RectTransform>();
            HealthText = health.AddComponent<TextField>();
            var points = sim.CreateObject("PointsText", canvas.Transform);
            points.AddComponent<RectTransform>();
            PointsText = points.AddComponent<TextField>();
            var bar = sim.CreateObject("HealthBar", canvas.Transform);
            bar.AddComponent<RectTransform>();
            BarAnimator = bar.AddComponent<Animator>();
            BarAnimator.Controller = AnimatorControllerLoader.FromJson(BarStates, "HealthBar");
            var filler = sim.CreateObject("Filler", bar.Transform);
            filler.AddComponent<RectTransform>();
            Filler = filler.AddComponent<Image>();
            Filler.Type = ImageType.Filled;
            Bar = bar.AddComponent<HealthBar>();
            Bar.filler = Filler;

            var level = sim.CreateObject("LevelManager");
            Level = level.AddComponent<LevelManager>();
            Level.healthText = HealthText;
            Level.pointsText = PointsText;
            Level.healthBar = bar;

            var camera = sim.CreateObject("Main Camera");
            camera.Tag = Engine.Rendering.Camera.MainCameraTag;
            camera.Transform.Position = new Vector3(0f, 0f, -10f);
            camera.AddComponent<Engine.Rendering.Camera>();
            Camera = camera.AddComponent<CameraControl>();

            if (template != null) TakePlayer(sim.Spawn(template, Vector3.Zero, 0f));
            else BuildPlayer(sim);
            more?.Invoke(sim);
        });
    }

    private static readonly Lazy<ContentStore> Content = new(() => ContentStore.FindDefault());

    public HeadlessRunner Run { get; }
    public Simulation Sim => Run.Simulation;
    public GlobalControl State { get; private set; } = null!;
    public SoundManager? Sound { get; private set; }
    public LevelManager Level { get; private set; } = null!;
    public TextField HealthText { get; private set; } = null!;
    public TextField PointsText { get; private set; } = null!;
    public Animator BarAnimator { get; private set; } = null!;
    public HealthBar Bar { get; private set; } = null!;
    public Image Filler { get; private set; } = null!;
    public CameraControl Camera { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public GameObject PlayerBody { get; private set; } = null!;
    public AttackController Aim { get; private set; } = null!;
    public GameObject Shield { get; private set; } = null!;
    public GameObject HitNumber { get; } = NumberTemplate("HitNumber");
    public GameObject Blood { get; } = new("Blood");
    public GameObject DeathEffect { get; } = new("PlayerDeath");
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Run.Audio.Output;

    public Vector3 PlayerPosition => Player.Transform.Position;

    private void TakePlayer(GameObject p)
    {
        Player = p.GetComponent<PlayerController>()!;
        Body = p.GetComponent<RigidBody>()!;
        PlayerBody = Player.playerBody!;
        Aim = p.GetComponentInChildren<AttackController>(includeInactive: true)!;
        Shield = Player.shield!;
    }

    private void BuildPlayer(Simulation sim)
    {
        var p = sim.CreateObject("Player");
        p.SetActive(false);
        p.Tag = "PlayerTrigger";
        Body = p.AddComponent<RigidBody>();
        Body.Constraints = BodyConstraints.FreezeRotation;
        var trigger = p.AddComponent<CircleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        var feet = sim.CreateObject("Feet", p.Transform);
        feet.AddComponent<CircleCollider>().Radius = 0.3f;
        var walk = p.AddComponent<Animator>();
        walk.Controller = AnimatorControllerLoader.FromJson(WalkStates, "Player");
        p.AddComponent<Target>();
        Player = p.AddComponent<PlayerController>();
        PlayerBody = sim.CreateObject("Body", p.Transform);
        PlayerBody.AddComponent<SpriteRenderer>();
        Shield = sim.CreateObject("Shield", p.Transform);
        Shield.SetActive(false);
        var holder = sim.CreateObject("GunHolder", p.Transform);
        Aim = holder.AddComponent<AttackController>();
        Aim.playerBody = PlayerBody;
        Aim.playerTransform = p.Transform;
        Aim.detectEnemyRadius = 10f;
        Aim.rotationSpeed = 6f;
        Aim.whatIsEnemy = 1 << EnemyLayer;
        Aim.whatIsBoss = 1 << BossLayer;
        Aim.whatIsCompanion = 1 << CompanionLayer;
        Player.playerBody = PlayerBody;
        Player.shield = Shield;
        Player.hitPoint = HitNumber;
        Player.bloodVFX = Blood;
        Player.PlayerDeathVFX = DeathEffect;
        Player.playerHitSound = HitSound;
        p.SetActive(true);
    }

    private static SoundManager BuildSound(Simulation sim)
    {
        var m = SoundRig.Build(sim);
        m.battleMusic = Battle.ToList();
        m.ambientSound = Ambient;
        return m;
    }

    private static GameObject NumberTemplate(string name)
    {
        var t = new GameObject(name);
        var text = new GameObject("Text");
        text.Transform.SetParent(t.Transform);
        text.AddComponent<TextMesh>();
        var pop = t.AddComponent<HitPointText>();
        pop.minDestroyTime = 0.5f;
        pop.maxDestroyTime = 0.5f;
        return t;
    }

    /// <summary>An enemy shot as a gun makes one: tag, body swept every step, a small trigger and the bullet.</summary>
    public static GameObject BulletTemplate(BulletType type, int damage = 10, float knockBack = 1f, float speed = 15f)
    {
        var t = new GameObject("EnemyShot") { Tag = Bullet.EnemySideTag };
        var body = t.AddComponent<RigidBody>();
        body.ContinuousDetection = true;
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.1f;
        var b = t.AddComponent<Bullet>();
        b.bulletType = type;
        b.minHitPoints = damage;
        b.maxHitPoints = damage + 1;
        b.knockBackForce = knockBack;
        // A fan pellet's number; 3 flies straight along the aim. Other kinds ignore it.
        b.bulletNumber = 3;
        // The launch push acts for one 0.02 s step on a body of mass 1.
        b.projectileSpeed = speed / 0.02f;
        b.minDestroyRange = 2f;
        b.maxDestroyRange = 2f;
        return t;
    }

    /// <summary>Fires <paramref name="template"/> from <paramref name="from"/> straight at the player.</summary>
    public GameObject Fire(GameObject template, Vector3 from)
    {
        var d = PlayerPosition - from;
        return Sim.Spawn(template, from, MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
    }

    /// <summary>A gate marker: a trigger tagged "GateMarker" with an animator that has the "isEnd" flag.</summary>
    public Animator GateMarker(Vector3 at)
    {
        var g = Sim.CreateObject("GateMarker");
        g.SetActive(false);
        g.Tag = "GateMarker";
        g.Transform.Position = at;
        var c = g.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        var a = g.AddComponent<Animator>();
        a.Controller = AnimatorControllerLoader.FromJson(GateStates, "Gate");
        g.SetActive(true);
        return a;
    }

    /// <summary>An enemy: a solid body on the enemy layer, tagged "Enemy".</summary>
    public GameObject Enemy(Vector3 at, string name = "Enemy", int layer = EnemyLayer, string tag = "Enemy")
    {
        var e = Sim.CreateObject(name);
        e.SetActive(false);
        e.Tag = tag;
        e.Layer = layer;
        e.Transform.Position = at;
        var body = e.AddComponent<RigidBody>();
        body.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation;
        e.AddComponent<CircleCollider>().Radius = 0.4f;
        e.SetActive(true);
        return e;
    }

    public int Live(string name) => Sim.AllObjects().Count(o => o.Name == name && !o.IsDestroying);

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Run.Dispose();
}
