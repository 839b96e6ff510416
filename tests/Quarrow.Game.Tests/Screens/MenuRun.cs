/*
 * Runs the main menu for the menu tests and gives them short ways to reach its parts, press inputs
 * and read animator states. The constructor prepares the data folder and settings, loads the scene
 * and steps one frame, so a test starts with the menu already running. Paths given to Part, State
 * and Click are relative to the Menu object.
 */
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Game.Level;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Level;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The real main menu scene, headless, in a data folder of its own (or one a test shares with a level).</summary>
internal sealed class MenuRun : IDisposable
{
    private readonly string folder;
    private readonly bool ownsFolder;
    private readonly LocalizedRun localized;

    public MenuRun(string? dataFolder = null, Action<HeadlessRunner>? before = null)
    {
        ownsFolder = dataFolder == null;
        folder = dataFolder ?? NewFolder();
        localized = new LocalizedRun(dataFolder: folder, content: LevelRig.Content);
        Run = localized.Run;
        // An empty Level1 stands in when the run has none, so the scene name exists before the
        // menu loads.
        if (!Run.Simulation.Scenes.Exists("Level1")) Run.Simulation.Scenes.Register("Level1", _ => { });
        // Must run before the scene loads: settings and services put in here are what the menu
        // finds when it starts.
        before?.Invoke(Run);
        Run.Load("MainMenu");
        Run.Step();
    }

    /// <summary>
    /// Only makes up a unique path and creates nothing on disk, which is why Dispose checks that
    /// the folder exists.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "quarrow-menu-" + Guid.NewGuid().ToString("N"));

    /// <summary>Makes a saved game in <paramref name="folder"/>: a level's start writes both files.</summary>
    public static void SaveAGame(string folder, int points = 0)
    {
        using var level = new LevelRig("Level5", withPlayer: false, dataFolder: folder, state: s => s.xPoints = points);
        level.Step();
    }

    public HeadlessRunner Run { get; }
    public Simulation Sim => Run.Simulation;
    public InterfaceSystem Ui => InterfaceSystem.Of(Sim);
    public string Scene => Sim.Scenes.ActiveSceneName;
    public string? Selected => Ui.SelectedObject?.Name;

    public GameObject Part(string path) => Run.Find("Menu").Transform.Find(path)!.GameObject;
    public string? State(string path) => Part(path).GetComponent<Animator>()!.CurrentStateName;
    public void Click(string path) => Part(path).GetComponent<Button>()!.Click();

    public void Press(string input, int frames = 2)
    {
        Run.Input.Tap(input);
        Run.Step(frames);
    }

    /// <summary>
    /// The axis returns to zero with a frame of its own, so two pushes in a row count as two
    /// separate moves.
    /// </summary>
    public void Push(string axis, float value)
    {
        Run.Input.SetAxis(axis, value);
        Run.Step();
        Run.Input.SetAxis(axis, 0f);
        Run.Step();
    }

    public void Dispose()
    {
        // The run ends before its folder is deleted, and a folder passed in by a test is left for
        // that test to delete.
        localized.Dispose();
        if (ownsFolder && Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
