using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Audio;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Level;

/// <summary>
/// A level scene as the game's content builds it: the state object, the camera and the level interface from their
/// templates, a quick sound manager built in code (the content's renders its music, which takes seconds), optionally
/// the player, all under a scene name of the build list so the level gets that name's build index.
/// </summary>
public sealed class LevelRig : IDisposable
{
    public static readonly ContentStore Content = ContentStore.FindDefault();
    public static readonly AudioClip Ambient = new("ambient", 60f);
    public static readonly AudioClip MenuTrack = new("menu", 60f);

    public LevelRig(string scene = "Level1", bool withPlayer = true, int? difficulty = null, Action<GlobalControl>? state = null,
        Action<LevelRig, Simulation>? more = null, string? dataFolder = null, ulong seed = 1, bool tutorial = false,
        Action<Simulation>? platform = null)
    {
        this.tutorial = tutorial;
        Localized = new LocalizedRun(seed, audioOutput: new RecordingAudioOutput(), dataFolder: dataFolder, content: Content);
        Run = Localized.Run;
        Loader = Localized.Loader;
        platform?.Invoke(Run.Simulation);
        if (difficulty is { } d) Run.Settings.SetInt(LevelSetupTable.DifficultyKey, d);
        Run.Load(scene, sim => Build(sim, withPlayer, state, more));
    }

    /// <summary>The run and its language, which starts afresh with the rig and is forgotten when it ends.</summary>
    public LocalizedRun Localized { get; }
    public HeadlessRunner Run { get; }
    public DocumentLoader Loader { get; }
    public Simulation Sim => Run.Simulation;

    private readonly bool tutorial;
    public GlobalControl State => GlobalControl.control;
    public LevelManager Level => Run.Find<LevelManager>();
    public PlayerController Player => Run.Find<PlayerController>();
    public SoundManager Sound => SoundManager.Of(Sim)!;
    public RecordingAudioOutput Audio => (RecordingAudioOutput)Run.Audio.Output;

    /// <summary>Builds the level kit into <paramref name="sim"/>; also used for the scenes a test loads next.</summary>
    public void Build(Simulation sim, bool withPlayer = true, Action<GlobalControl>? state = null, Action<LevelRig, Simulation>? more = null)
    {
        sim.Spawn(Loader.Template("templates/level/state"));
        state?.Invoke(GlobalControl.control);
        var sound = SoundRig.Build(sim);
        sound.ambientSound = Ambient;
        sound.menuMusicTrack = MenuTrack;
        sim.Spawn(Loader.Template("templates/level/camera"));
        var hud = sim.Spawn(Loader.Template("templates/level/hud"));
        // The first level's tutorial freezes the game two seconds in; tests of other things there keep it away.
        if (!tutorial && hud.GetComponentInChildren<Tutorial>(includeInactive: true) is { } shown) shown.timeLeft = float.PositiveInfinity;
        if (withPlayer) sim.Spawn(Loader.Template("templates/player"), Vector3.Zero, 0f);
        more?.Invoke(this, sim);
    }

    /// <summary>A copy of an enemy template standing at <paramref name="at"/>.</summary>
    public GameObject Enemy(Simulation sim, Vector3 at, string template = "templates/enemies/crewGuard") => sim.Spawn(Loader.Template(template), at, 0f);

    public Animator Animator(string path) => Run.Find("HUD").Transform.Find(path)!.GameObject.GetComponent<Animator>()!;

    public GameObject Part(string path) => Run.Find("HUD").Transform.Find(path)!.GameObject;

    /// <summary>How many times <paramref name="clip"/> started on any channel.</summary>
    public int Plays(AudioClip? clip) => Audio.Started.Count(e => ReferenceEquals(e.Clip, clip));

    public void Step(int frames = 1) => Run.Step(frames);

    public void Dispose() => Localized.Dispose();
}
