using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Platform;
using Quarrow.Game.Ads;
using Quarrow.Game.Screens;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Ads;
using Quarrow.Game.Tests.Level;

namespace Quarrow.Game.Tests.Screens;

/// <summary>
/// A level with its screens as the content builds them (the level interface instances the screens template), the
/// player, and a stand-in for the advertising side that records the commands it is sent and answers as told.
/// </summary>
public sealed class ScreenRig : IDisposable
{
    public ScreenRig(string scene = "Level2", Action<GlobalControl>? state = null, bool tutorial = false, string? dataFolder = null)
    {
        Const.ResetSwitchFlags();
        Native = new FakePlayerClass();
        Level = new LevelRig(scene, state: state, tutorial: tutorial, dataFolder: dataFolder, platform: sim =>
        {
            var classes = new NativeClasses();
            classes.Register(NativeClasses.PlayerClass, Native);
            sim.SetService(classes);
        });
        // Past the bars' slide-in, so every screen finds the level as a player does.
        Level.Step(30);
    }

    public LevelRig Level { get; }
    public FakePlayerClass Native { get; }
    public FakeActivity Activity => Native.Activity!;
    public Simulation Sim => Level.Sim;
    public GlobalControl State => Level.State;
    public PauseScreen Pause => Level.Run.Find<PauseScreen>();
    public GunShopScreen Shop => Level.Run.Find<GunShopScreen>();
    public GameOverScreen GameOver => Level.Run.Find<GameOverScreen>();
    public float TimeScale => Sim.Time.TimeScale;

    /// <summary>The level's interface object at a path below HUD/Canvas/Screens.</summary>
    public GameObject Part(string path) => Level.Part("Canvas/Screens/" + path);

    public Animator Animator(string path) => Part(path).GetComponent<Animator>()!;

    /// <summary>Presses an input button for one frame.</summary>
    public void Tap(string button)
    {
        Level.Run.Input.Tap(button);
        Level.Step();
    }

    /// <summary>The advertising side reports the waiting video as watched to its end.</summary>
    public void Rewarded()
    {
        Activity.Answer("{\"cmd\":\"8\",\"flag\":\"1\"}");
        Level.Step();
    }

    public int Plays(Engine.Content.AudioClip? clip) => Level.Plays(clip);

    public void Step(int frames = 1) => Level.Step(frames);

    public void Dispose() => Level.Dispose();
}
