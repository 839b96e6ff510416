using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Hud;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>
/// A level as the game builds it, from the content's own templates: the state object, the sound manager, the level
/// interface, the camera and the player, at the levels' 30 frames a second, with the station objects a test places.
/// The player starts at the origin, far from everything; tests walk him (axes, physics) or put him somewhere.
/// </summary>
public sealed class StationRig : IDisposable
{
    public const string StationFolder = "templates/station/";

    /// <summary>Where the player waits, out of every object's reach.</summary>
    public static readonly Vector3 Away = new(-30f, 0f, 0f);

    private static readonly Lazy<ContentStore> Content = new(() => ContentStore.FindDefault());

    public StationRig(Action<StationRig>? build = null, Action<GlobalControl>? state = null, ulong seed = 3)
    {
        Localized = new LocalizedRun(seed, audioOutput: new RecordingAudioOutput(), content: Content.Value).InLanguage("English");
        Run = Localized.Run;
        Loader = Localized.Loader;
        // As on the desktop, the keyboard is a controller from the first frame, so the axes steer the player.
        Run.Input.SetControllers("Keyboard");
        Run.Load("Station", sim =>
        {
            State = Make("templates/level/state").GetComponent<GlobalControl>()!;
            state?.Invoke(State);
            // The level's own sound template names the music, which takes seconds to render; the channels are the same.
            Sound = Tests.Audio.SoundRig.Build(sim);
            Level = Make("templates/level/hud").GetComponent<LevelManager>()!;
            Make("templates/level/camera");
            FireButton = sim.FindObjectOfType<FireButtonImage>()!;
            var p = sim.Spawn(Loader.Template("templates/player"), Away, 0f);
            Player = p.GetComponent<PlayerController>()!;
            build?.Invoke(this);
        });
        Step();
    }

    public LocalizedRun Localized { get; }
    public HeadlessRunner Run { get; }
    public DocumentLoader Loader { get; }
    public Simulation Sim => Run.Simulation;
    public GlobalControl State { get; private set; } = null!;
    public SoundManager Sound { get; private set; } = null!;
    public LevelManager Level { get; private set; } = null!;
    public PlayerController Player { get; private set; } = null!;
    public FireButtonImage FireButton { get; private set; } = null!;
    public PlayerText Speech => Player.GetComponentInChildren<PlayerText>(includeInactive: true)!;
    public InventoryManager Inventory => Player.GetComponentInChildren<InventoryManager>(includeInactive: true)!;
    public RecordingAudioOutput Output => (RecordingAudioOutput)Run.Audio.Output;

    public GameObject Make(string template, Vector3 at = default) => Sim.Spawn(Loader.Template(template), at, 0f);

    /// <summary>A copy of templates/station/<paramref name="kind"/> at <paramref name="at"/>; <paramref name="setUp"/> runs before its first frame.</summary>
    public IteractController Place(string kind, Vector3 at, Action<IteractController>? setUp = null)
    {
        var o = Make(StationFolder + kind, at);
        var c = o.GetComponent<IteractController>()!;
        setUp?.Invoke(c);
        return c;
    }

    /// <summary>An enemy as the aiming sees one: a body on the "Enemy" layer, tagged "Enemy".</summary>
    public GameObject Enemy(Vector3 at, bool moving = false)
    {
        var e = Sim.CreateObject("Enemy");
        e.SetActive(false);
        e.Tag = "Enemy";
        e.Layer = Layers.NameToLayer("Enemy");
        e.Transform.Position = at;
        var body = e.AddComponent<RigidBody>();
        body.Constraints = moving ? BodyConstraints.FreezeRotation : BodyConstraints.FreezeAll;
        e.AddComponent<CircleCollider>().Radius = 0.4f;
        e.SetActive(true);
        return e;
    }

    /// <summary>Frames since the run started are past the pick-up guard's 70.</summary>
    public void PastStartUp()
    {
        var left = (int)IteractController.PickUpGuardFrames + 1 - Sim.Time.FrameCount;
        if (left > 0) Step(left);
    }

    /// <summary>Puts the player down at <paramref name="at"/> and lets a frame run.</summary>
    public void PutPlayer(Vector3 at, int frames = 1)
    {
        Player.Transform.Position = at;
        Step(frames);
    }

    /// <summary>Puts the player next to <paramref name="c"/>, inside its reach.</summary>
    public void Approach(Component c, float offset = 0.5f) => PutPlayer(c.Transform.Position + new Vector3(offset, 0f, 0f));

    /// <summary>Takes the player out of every reach and waits out the arrow's last tenth of a second.</summary>
    public void Leave() => PutPlayer(Away, frames: 4);

    /// <summary>One press of the use key, seen in the next frame.</summary>
    public void PressUse(int framesAfter = 1)
    {
        Run.Input.Tap(IteractController.IteractButton);
        Step(framesAfter);
    }

    /// <summary>One press of the on-screen fire button, as a finger gives it.</summary>
    public void PressFireButton()
    {
        Run.InputModule.PressOnScreenButton(IteractController.FireScreenButton);
        Step();
        Run.InputModule.ReleaseOnScreenButton(IteractController.FireScreenButton);
        Step();
    }

    /// <summary>Walks by the keyboard's axes for <paramref name="frames"/> frames.</summary>
    public void Walk(float x, float y, int frames)
    {
        Run.Input.SetAxis("Horizontal", x).SetAxis("Vertical", y);
        Step(frames);
        Run.Input.SetAxis("Horizontal", 0f).SetAxis("Vertical", 0f);
        Step();
    }

    public void Step(int frames = 1) => Run.Step(frames);

    public void StepSeconds(float seconds) => Run.StepSeconds(seconds);

    /// <summary>How many times a clip of this content name (e.g. "box_open") has started on any channel.</summary>
    public int Played(string clip) => Output.Started.Count(e => e.Clip?.Name == clip);

    /// <summary>The prompt arrows on show.</summary>
    public List<GameObject> Arrows() => Sim.AllObjects().Where(o => o.Name == "Prompt" && !o.IsDestroying && !o.IsDestroyed).ToList();

    /// <summary>The text under the one arrow on show.</summary>
    public string ArrowText() => Assert.Single(Arrows()).GetComponentInChildren<TextMesh>()!.Text;

    public Sprite? FireButtonFace => FireButton.GetComponent<Image>()!.Sprite;

    /// <summary>The texts the player's pick-up template shows now.</summary>
    public List<string> FloatingTexts() => Sim.AllObjects()
        .Where(o => o.GetComponent<FirstAidPointText>() != null && !o.IsDestroying)
        .Select(o => o.GetComponentInChildren<TextMesh>()!.Text).ToList();

    public void Dispose() => Localized.Dispose();
}
