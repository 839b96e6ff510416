using Quarrow.Engine.Content;
using Quarrow.Engine.Storage;

namespace Quarrow.Engine.Headless;

/// <summary>
/// Runs a simulation without a window, GPU or sound card: load a scene, step frames of a fixed duration with a fixed
/// seed, drive input per frame, inspect the objects. Disposing checks that no unexpected error was logged and
/// removes a temporary data folder.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly bool ownsDataFolder;
    private bool disposed;

    public HeadlessRunner(ulong seed = 1, int framesPerSecond = 30, string? dataFolder = null)
    {
        Simulation = new Simulation(seed);
        Log = new LogCapture(Simulation.Log);
        FrameSeconds = 1f / framesPerSecond;
        if (dataFolder == null)
        {
            dataFolder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quarrow-test-" + Guid.NewGuid().ToString("N"));
            ownsDataFolder = true;
        }
        Folders = DataFolders.Resolve(dataFolder);
        Folders.EnsureExist();
        Settings = new SettingsStore(System.IO.Path.Combine(Folders.Persistent, "settings.cfg"), Simulation.Log);
        Simulation.SetService(Folders);
        Simulation.SetService(Settings);
    }

    public Simulation Simulation { get; }
    public LogCapture Log { get; }
    public DataFolders Folders { get; }
    public SettingsStore Settings { get; }

    /// <summary>Real seconds per frame; the game's levels run at 30 frames a second.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Called before every frame with the number of the frame about to run (1 for the first): scripted input goes here.</summary>
    public Action<int>? BeforeFrame { get; set; }

    public int FramesRun { get; private set; }

    public HeadlessRunner WithContent(ContentStore content)
    {
        Simulation.SetService(content);
        return this;
    }

    /// <summary>Registers a scene built in code and loads it.</summary>
    public HeadlessRunner Load(string sceneName, Action<Simulation> build)
    {
        Simulation.Scenes.Register(sceneName, build);
        Simulation.Scenes.LoadNow(sceneName);
        return this;
    }

    public HeadlessRunner Load(string sceneName)
    {
        Simulation.Scenes.LoadNow(sceneName);
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(FramesRun + 1);
            Simulation.Step(FrameSeconds);
            FramesRun++;
        }
    }

    /// <summary>Steps as many whole frames as fit in <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / FrameSeconds));

    /// <summary>Steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public GameObject Find(string name) => Simulation.FindByName(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public T Find<T>() where T : class => Simulation.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No active {typeof(T).Name}.");

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (ownsDataFolder)
        {
            try { Directory.Delete(Folders.Persistent, recursive: true); }
            catch (IOException) { }
        }
        Log.AssertClean();
    }
}
