/*
 * Builds the scene the gun tests share: global state, sound, a player with holder, guns and
 * inventory, and a canvas with the gun picture. The constructor creates the runner, applies the
 * world settings, makes the projectile templates and clips, and then loads the scene, where
 * BuildPlayer leaves the player inactive until the test's changes are in. Tests then press buttons
 * through Run.Input, advance with Step and read the result through Shots, Played, Equipped and
 * Muzzle. Disposing the rig disposes the runner.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

using Quarrow.Game.Tests.Audio;

namespace Quarrow.Game.Tests.Player.Guns;

/// <summary>
/// A player with a gun holder of 22 guns and its inventory, built in code on the game's world layers, at the levels'
/// 30 frames a second. Every gun starts as a plain one-shot gun firing <see cref="Straight"/> twice a second;
/// <c>configure</c> changes any of them before the scene starts. The holder faces along +x and is not turned by
/// aiming, so directions in the tests are exact.
/// </summary>
public sealed class GunRig : IDisposable
{
    public const int GunCount = 22;
    public const float MuzzleX = 0.75f;
    public static readonly Vector3 HolderAt = new(0f, 0.6f, 0f);

    public static readonly AudioClip SwitchSound = new("switch", 0.1f);
    private static readonly Lazy<ContentStore> Content = new(() => ContentStore.FindDefault());

    /// <summary>
    /// The callbacks run in a fixed order: before sees only the new runner, state sees the active
    /// GlobalControl, configure sees the finished but inactive player, and more adds to the scene
    /// once the player is active. A gun's values belong in configure, as in
    /// r.GunAt(0).timeBetweenShots = 0.45f.
    /// </summary>
    public GunRig(Action<GunRig>? configure = null, Action<GlobalControl>? state = null, Action<Simulation>? more = null, Action<HeadlessRunner>? before = null)
    {
        Run = new HeadlessRunner(seed: 7, framesPerSecond: 30, audioOutput: new RecordingAudioOutput());
        before?.Invoke(Run);
        WorldSettings.Load(Content.Value).Apply(Run.Simulation);
        Straight = ShotTemplate("Shot", BulletType.bullet, speed: 100f);
        Pellet = ShotTemplate("Pellet", BulletType.shotgunBullet, speed: 150f);
        Beam = BeamTemplate();
        // The clips must exist before the scene loads, because BuildPlayer takes Sounds[n] for gun
        // n. Played compares clips by reference, so a separate clip per gun tells which gun was
        // heard.
        for (var n = 0; n < GunCount; n++) Sounds.Add(new AudioClip("shot-" + n, 0.05f));
        Run.Load("Range", sim =>
        {
            var g = sim.CreateObject("GlobalControl");
            g.SetActive(false);
            State = g.AddComponent<GlobalControl>();
            State.gunsAvailable = new bool[GunCount];
            // Only gun 0 is unlocked at first; a test that needs more sets the flags in its state
            // callback.
            State.gunsAvailable[0] = true;
            g.SetActive(true);
            state?.Invoke(State);
            Sound = SoundRig.Build(sim);
            BuildPlayer(sim);
            // The player is still inactive here, so its components become active with the
            // configured values instead of the defaults from BuildPlayer.
            configure?.Invoke(this);
            Player.GameObject.SetActive(true);
            more?.Invoke(sim);
        });
    }

    public HeadlessRunner Run { get; }
    public Simulation Sim => Run.Simulation;
    public GlobalControl State { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public GameObject Holder { get; private set; } = null!;
    public InventoryManager Inventory { get; private set; } = null!;
    public List<Gun> Guns { get; } = new();
    public List<AudioClip> Sounds { get; } = new();
    /// <summary>
    /// This initializer and the one for Flash run before the constructor's body, so before the
    /// world settings are applied; neither template looks up a layer.
    /// </summary>
    public GameObject GunBroke { get; } = NoticeTemplate();
    public GameObject Flash { get; } = FlashTemplate();
    public Image InventoryImage { get; private set; } = null!;

    /// <summary>One straight shot: 20 units a second (force 100 on mass 0.1 for one step), damage 5 to 7.</summary>
    public GameObject Straight { get; }
    /// <summary>A fan pellet: 10 to 50 units a second, by its number's direction.</summary>
    public GameObject Pellet { get; }
    /// <summary>A player's beam of reach 6 that lasts a quarter of a second.</summary>
    public GameObject Beam { get; }

    /// <summary>
    /// The cast relies on the constructor handing the runner a RecordingAudioOutput.
    /// </summary>
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Run.Audio.Output;

    public Gun GunAt(int n) => Guns[n];

    /// <summary>The equipped gun: the only active one.</summary>
    public Gun Equipped => Assert.Single(Guns, g => g.GameObject.ActiveSelf);

    /// <summary>
    /// Measured from the holder and not from the gun, so recoil does not move it. With the player
    /// at the origin it is (0.75, 0.6, 0); with the holder turned to 90 degrees it is (0, 1.35, 0).
    /// </summary>
    public Vector3 Muzzle => Holder.Transform.TransformPoint(new Vector3(MuzzleX, 0f, 0f));

    /// <summary>
    /// Spawned shots are found by their template's name, and those already being destroyed are left
    /// out. The name must belong to objects with a Bullet, or the list would hold nulls.
    /// </summary>
    public List<Bullet> Shots(string name = "Shot") =>
        Sim.AllObjects().Where(o => o.Name == name && !o.IsDestroying).Select(o => o.GetComponent<Bullet>()!).ToList();

    /// <summary>How many times <paramref name="clip"/> has started on any channel.</summary>
    public int Played(AudioClip clip) => Audio.Started.Count(e => ReferenceEquals(e.Clip, clip));

    public void Step(int frames = 1) => Run.Step(frames);

    /// <summary>Holds the fire button for <paramref name="frames"/> frames and lets it go.</summary>
    public void HoldFire(int frames)
    {
        Run.Input.Press(Gun.FireButton);
        Step(frames);
        // The release comes after the last step, so no frame has run with it yet; the next Step is
        // the first to see the button up.
        Run.Input.Release(Gun.FireButton);
    }

    public void Dispose() => Run.Dispose();

    private void BuildPlayer(Simulation sim)
    {
        var p = sim.CreateObject("Player");
        // Kept inactive while the parts are added; the constructor activates it after configure.
        p.SetActive(false);
        p.Tag = "PlayerTrigger";
        p.Layer = Layers.NameToLayer("Player");
        var body = p.AddComponent<RigidBody>();
        // Contacts cannot turn the body, which keeps the aim directions exact.
        body.Constraints = BodyConstraints.FreezeRotation;
        var trigger = p.AddComponent<CircleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        Player = p.AddComponent<PlayerController>();
        Player.gunBrokeText = GunBroke;

        Holder = sim.CreateObject("GunHolder", p.Transform);
        Holder.Transform.LocalPosition = HolderAt;
        // Guns are added in number order, so GunAt(n) returns the gun whose gunNumber is n. Prices
        // rise by 100, from 0 for gun 0 to 2100 for gun 21, and a wear limit of 1000 is far above
        // what the firing tests reach.
        for (var n = 0; n < GunCount; n++)
        {
            var o = sim.CreateObject("Gun" + n, Holder.Transform);
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite("gun-" + n, 12, 6);
            var gun = o.AddComponent<Gun>();
            gun.gunType = Gun.GunType.gun;
            gun.gunNumber = n;
            // All guns share this one template, so changing Straight changes every gun that still
            // fires it; to alter one gun, give it another projectileRB.
            gun.projectileRB = Straight.GetComponent<RigidBody>();
            gun.timeBetweenShots = 0.5f;
            gun.gunMaxDepreciation = 1000;
            gun.gunPrice = 100 * n;
            gun.gunSound = Sounds[n];
            gun.muzzle = Flash;
            // Nothing here assigns bulletPoint, yet tests read it from the gun, so Gun has to pick
            // up this child itself. The renderer starts without a sprite of its own.
            var muzzle = sim.CreateObject("BulletPoint", o.Transform);
            muzzle.Transform.LocalPosition = new Vector3(MuzzleX, 0f, 0f);
            muzzle.AddComponent<SpriteRenderer>();
            Guns.Add(gun);
        }

        var inv = sim.CreateObject("Inventory", p.Transform);
        Inventory = inv.AddComponent<InventoryManager>();
        // The list keeps the order of Guns, so an index in the inventory is also the gun number.
        Inventory.guns = Guns.Select(g => g.GameObject).ToList();
        Inventory.changeGunSound = SwitchSound;

        // The canvas is not a child of the player, so it is active as soon as it is built, while
        // the player still waits for configure.
        var canvas = sim.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = sim.CreateObject("GunButton", canvas.Transform);
        button.AddComponent<RectTransform>();
        InventoryImage = button.AddComponent<Image>();
        button.AddComponent<GunIventoryImage>();
    }

    private static GameObject NoticeTemplate()
    {
        var t = new GameObject("GunBroke");
        var text = new GameObject("Text");
        text.Transform.SetParent(t.Transform);
        text.AddComponent<TextMesh>();
        return t;
    }

    private static GameObject FlashTemplate()
    {
        var t = new GameObject("Flash");
        t.AddComponent<SpriteRenderer>().Sprite = new Sprite("flash", 6, 6);
        return t;
    }

    /// <summary>
    /// The speed is used as a force for one 0.02 s step on mass 0.1: 100 * 0.02 / 0.1 = 20 units a
    /// second. Such a shot moves 0.4 units a step, more than its own width of 0.2, hence the
    /// continuous detection.
    /// </summary>
    public static GameObject ShotTemplate(string name, BulletType type, float speed)
    {
        var t = new GameObject(name) { Tag = Bullet.PlayerSideTag, Layer = Layers.NameToLayer("PlayerBullets") };
        var body = t.AddComponent<RigidBody>();
        body.Mass = 0.1f;
        body.ContinuousDetection = true;
        var c = t.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        c.Radius = 0.1f;
        var b = t.AddComponent<Bullet>();
        b.bulletType = type;
        b.projectileSpeed = speed;
        b.minHitPoints = 5;
        // The upper bound is exclusive: 5 and 8 give a damage of 5, 6 or 7.
        b.maxHitPoints = 8;
        b.minDestroyRange = 0.1f;
        b.maxDestroyRange = 0.1f;
        b.knockBackForce = 1f;
        return t;
    }

    private static GameObject BeamTemplate()
    {
        var t = new GameObject("Beam") { Tag = Bullet.PlayerSideTag, Layer = Layers.NameToLayer("PlayerBullets") };
        var body = t.AddComponent<RigidBody>();
        body.Kind = BodyKind.Kinematic;
        var c = t.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = new Vector2(1f, 0.2f);
        // With width 1 and offset 0.5 the box runs from 0 to 1 along x, so it begins at the beam's
        // origin. Scaling x by 2.75 then stretches it from the muzzle to 2.75, and the scale can
        // be read as the length.
        c.Offset = new Vector2(0.5f, 0f);
        var b = t.AddComponent<Bullet>();
        b.bulletType = BulletType.beamBullet;
        b.minHitPoints = 3;
        b.maxHitPoints = 5;
        b.maxLaserSize = 6f;
        b.minDestroyRange = 0.1f;
        b.maxDestroyRange = 0.1f;
        // Shifts bind tighter than the bar, so this sets one bit for each of the two layers.
        // Objects on other layers do not shorten the beam.
        b.mask = 1 << Layers.NameToLayer("Walls") | 1 << Layers.NameToLayer("Enemy");
        t.AddComponent<DestroyOverTime>().lifeTime = 0.25f;
        return t;
    }

    /// <summary>A wall of the walls layer, tagged "Walls", standing across the x axis at <paramref name="x"/>.</summary>
    public static GameObject Wall(Simulation sim, float x)
    {
        var w = sim.CreateObject("Wall");
        w.Tag = "Walls";
        w.Layer = Layers.NameToLayer("Walls");
        w.Transform.Position = new Vector3(x, 0.6f, 0f);
        // The wall is 1 thick, so its near face is at x - 0.5: a wall at 4 is met at 3.5. Centred
        // at the holder's height of 0.6, it covers y from -2.4 to 3.6.
        w.AddComponent<BoxCollider>().Size = new Vector2(1f, 6f);
        return w;
    }
}
