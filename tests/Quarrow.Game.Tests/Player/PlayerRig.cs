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
using Quarrow.Game.State;

using Quarrow.Game.Tests.Audio;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Player;

/// <summary>
/// A level as play builds it: the state object, the sound manager, the level manager with its health text and bar and
/// the camera, built in code, and the player from its own document, as every level instances it. Levels run at 30
/// frames a second, so each frame holds one or two physics steps of 0.02 s.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    // As world.json numbers them.
    public const int EnemyLayer = 10;
    public const int BossLayer = 11;
    public const int CompanionLayer = 12;

    public static readonly AudioClip Ambient = new("ambient", 60f);
    public static readonly AudioClip[] Battle = { new("battle-a", 60f), new("battle-b", 60f), new("battle-c", 60f) };

    private const string BarStates = """
        { "states": [ { "name": "Idle" }, { "name": "HealthBarHitAnim" }, { "name": "PlayerDead" } ] }
        """;

    private const string GateStates = """
        { "parameters": [ { "name": "isEnd", "type": "bool" } ], "states": [ { "name": "Closed" } ] }
        """;

    public PlayerRig(ulong seed = 1, Action<GlobalControl>? state = null, Action<Simulation>? more = null, bool withSound = true)
    {
        // The game's own set-up: world layers and collision pairs, asset resolvers, the document loader.
        Localized = new LocalizedRun(seed, audioOutput: new RecordingAudioOutput(), content: Content.Value);
        Run = Localized.Run;
        var template = Localized.Loader.Template(PlayerTemplate);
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

            TakePlayer(sim.Spawn(template, Vector3.Zero, 0f));
            more?.Invoke(sim);
        });
    }

    /// <summary>The player as every level instances it.</summary>
    public const string PlayerTemplate = "templates/player";

    private static readonly Lazy<ContentStore> Content = new(() => ContentStore.FindDefault());

    /// <summary>The run and its language, which starts afresh with the rig and is forgotten when it ends.</summary>
    public LocalizedRun Localized { get; }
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
    /// <summary>The templates and the clip the player's document names for a hit and a death.</summary>
    public GameObject HitNumber => Player.hitPoint!;
    public GameObject Blood => Player.bloodVFX!;
    public GameObject DeathEffect => Player.PlayerDeathVFX!;
    public AudioClip HitSound => Player.playerHitSound!;
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Run.Audio.Output;

    public Vector3 PlayerPosition => Player.Transform.Position;

    /// <summary>The middle of the player's trigger, which sits above the feet: where shots and enemies meet the player.</summary>
    public Vector3 TriggerCentre
    {
        get
        {
            var offset = Player.GetComponent<CircleCollider>()!.Offset;
            return PlayerPosition + new Vector3(offset.X, offset.Y, 0f);
        }
    }

    private void TakePlayer(GameObject p)
    {
        Player = p.GetComponent<PlayerController>()!;
        Body = p.GetComponent<RigidBody>()!;
        PlayerBody = Player.playerBody!;
        Aim = p.GetComponentInChildren<AttackController>(includeInactive: true)!;
        Shield = Player.shield!;
    }

    private static SoundManager BuildSound(Simulation sim)
    {
        var m = SoundRig.Build(sim);
        m.battleMusic = Battle.ToList();
        m.ambientSound = Ambient;
        return m;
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

    /// <summary>Fires <paramref name="template"/> from <paramref name="from"/> straight at the player's trigger.</summary>
    public GameObject Fire(GameObject template, Vector3 from)
    {
        var d = TriggerCentre - from;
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

    /// <summary>
    /// Leaves the shield power's flag as it is but takes the ring out of the way, for tests of what a shot does on
    /// reaching the player's own trigger while the flag is on.
    /// </summary>
    public void RingOff() => Shield.GetComponent<CircleCollider>()!.Enabled = false;

    /// <summary>
    /// The aiming tuned as its own tests reckon their angles and distances: bosses apart from enemies, enemies found
    /// within 10 units, a turn speed of 6 (the template turns all the way in one frame, which hides each step), and
    /// the holder on the player's position, where the tests measure their angles from.
    /// </summary>
    public void TestAiming()
    {
        Aim.Transform.LocalPosition = Vector3.Zero;
        Aim.detectEnemyRadius = 10f;
        Aim.rotationSpeed = 6f;
        Aim.whatIsEnemy = 1 << EnemyLayer;
    }

    public int Live(string name) => Sim.AllObjects().Count(o => o.Name == name && !o.IsDestroying);

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Localized.Dispose();
}
