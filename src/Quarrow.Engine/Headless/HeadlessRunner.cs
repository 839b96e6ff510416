using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Input.Recording;
using Quarrow.Engine.Storage;

namespace Quarrow.Engine.Headless;

/// <summary>
/// Runs a simulation without a window, GPU or sound card: load a scene, step frames of a fixed duration with a fixed
/// seed, drive input per frame (<see cref="Input"/>), record it or replay a recording, inspect the objects and the
/// sounds started. Disposing checks that no unexpected error was logged and removes a temporary data folder.
/// </summary>
public sealed class HeadlessRunner : IDisposable
{
    private readonly bool ownsDataFolder;
    private bool disposed;

    public HeadlessRunner(ulong seed = 1, int framesPerSecond = 30, string? dataFolder = null, IAudioOutput? audioOutput = null)
    {
        Seed = seed;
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
        // Input first: every other module and every handler of a frame sees the input sampled for it.
        Input = new ScriptedInputSource();
        InputModule = new InputModule(Simulation, Input);
        Simulation.AddModule(InputModule);
        Audio = new AudioModule(Simulation, audioOutput);
        Simulation.AddModule(Audio);
    }

    /// <summary>A runner that replays a recording: the recording's seed and frame length, its input.</summary>
    public static HeadlessRunner ForReplay(ReplayInputSource replay, string? dataFolder = null, IAudioOutput? audioOutput = null)
    {
        var run = new HeadlessRunner(replay.Header.Seed, dataFolder: dataFolder, audioOutput: audioOutput)
        {
            FrameSeconds = replay.Header.FrameSeconds,
        };
        run.UseInput(replay);
        return run;
    }

    public ulong Seed { get; }
    public Simulation Simulation { get; }
    public LogCapture Log { get; }
    public DataFolders Folders { get; }
    public SettingsStore Settings { get; }

    /// <summary>The scripted input the frames sample unless <see cref="UseInput"/> chose another source.</summary>
    public ScriptedInputSource Input { get; }

    public InputModule InputModule { get; }

    public AudioModule Audio { get; }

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

    /// <summary>Samples <paramref name="source"/> from the next frame on.</summary>
    public HeadlessRunner UseInput(IInputSource source)
    {
        InputModule.Source = source;
        return this;
    }

    /// <summary>
    /// Writes every frame's input from the next frame on to <paramref name="text"/>, with this run's seed and frame
    /// length. Complete or dispose the writer returned to close the recording.
    /// </summary>
    public InputRecordingWriter Record(TextWriter text, string? scene = null)
    {
        var writer = new InputRecordingWriter(text, new RecordingHeader(Seed, FrameSeconds, scene), leaveOpen: true);
        InputModule.Source = new RecordingInputSource(InputModule.Source, writer);
        return writer;
    }

    /// <summary>
    /// Runs the frames of the replay chosen by <see cref="ForReplay"/>, each with its recorded length and after the
    /// application pauses recorded before it; returns how many frames ran.
    /// </summary>
    public int StepReplay(int maxFrames = int.MaxValue)
    {
        if (InputModule.Source is not ReplayInputSource replay) throw new InvalidOperationException("This runner is not replaying a recording.");
        var ran = 0;
        while (ran < maxFrames && replay.MoveNext())
        {
            foreach (var paused in replay.Current.ApplicationPauses) Simulation.ApplicationPause(paused);
            BeforeFrame?.Invoke(FramesRun + 1);
            Simulation.Step(replay.Current.FrameSeconds);
            FramesRun++;
            ran++;
        }
        return ran;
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
