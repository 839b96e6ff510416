using System.Security.Cryptography;
using Quarrow.Desktop.Diagnostics;
using Quarrow.Desktop.Input;
using Quarrow.Desktop.Sandbox;
using Quarrow.Desktop.Window;
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Input;
using Quarrow.Engine.Input.Recording;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// One run of the game as the window and the headless mode share it: the simulation with its modules and services,
/// folders, settings, log file, and where its input comes from (devices, nothing, or a recording). The window adds
/// devices; the simulation is the same.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>The game's settings store file in the data folder.</summary>
    public const string SettingsFileName = "settings.cfg";

    /// <summary>The folder in the cache folder where what is made from the content at start (rendered music) is kept.</summary>
    public const string CacheFolderName = "content";

    /// <summary>Frame rate used until the game asks for one: the usual display rate.</summary>
    public const int DefaultFrameRate = 60;

    private readonly ReplayInputSource? replay;
    private InputRecordingWriter? recorder;
    private bool quitDone;
    private Task<CacheSweep>? cacheSweep;
    private bool cacheSweepLogged;

    private GameSession(LaunchOptions options, Log log, LogFile logFile, DataFolders folders, ulong seed, ReplayInputSource? replay)
    {
        Options = options;
        Log = log;
        LogFile = logFile;
        Folders = folders;
        Seed = seed;
        this.replay = replay;
        Simulation = new Simulation(seed, log);
        Settings = new SettingsStore(System.IO.Path.Combine(folders.Persistent, SettingsFileName), log);
        Desktop = DesktopSettings.Open(folders, log);
        Simulation.SetService(folders);
        Simulation.SetService(Settings);
        Simulation.SetService(DeviceLanguage.FromEnvironment());
        // Input first: every other module and handler of a frame sees the input sampled for it.
        // The desktop player starts on keys, a pad or the mouse: the touch controls wait for a finger.
        // A scene is built while the loading screen shows; what the player pressed meanwhile was meant for no scene.
        Input = new InputModule(Simulation, replay) { TouchInUse = false, LoadsSettleInput = true };
        Simulation.AddModule(Input);
        Simulation.AddModule(new TouchPointerBridge(Simulation, Input));
        Simulation.Scenes.AddSource(new SandboxSceneSource());
        Simulation.Scenes.AddSource(new SponsorRoomSceneSource());
    }

    public LaunchOptions Options { get; }
    public Log Log { get; }
    public LogFile LogFile { get; }
    public DataFolders Folders { get; }
    public ulong Seed { get; }
    public Simulation Simulation { get; }
    public SettingsStore Settings { get; }
    public DesktopSettings Desktop { get; }
    public InputModule Input { get; }

    /// <summary>The system's requests to stop, which the hosts turn into a quit.</summary>
    public QuitSignals Signals { get; } = new();

    /// <summary>True once the system asked the program to stop; the first time, the log says so.</summary>
    public bool StopRequested()
    {
        if (!Signals.Requested) return false;
        if (Signals.TakeReason() is { } reason) Log.Info(reason);
        return true;
    }

    /// <summary>What the player is told on screen at the start of play.</summary>
    public List<Notice> Notices { get; } = new();
    public AudioModule? Audio { get; private set; }
    public ContentStore? Content { get; private set; }

    /// <summary>The content's sprites, sounds, music, fonts and animators; null until the content is attached.</summary>
    public ContentAssets? Assets { get; private set; }

    /// <summary>Reads the scene and template documents; null until the content is attached.</summary>
    public DocumentLoader? Documents { get; private set; }

    /// <summary>The input comes from a recording; the devices are not read.</summary>
    public bool Replaying => replay != null;

    /// <summary>Seconds of one simulation frame at the rate the game asks for (a replay: the recorded length).</summary>
    public double FrameSeconds
    {
        get
        {
            if (replay != null) return replay.Current.FrameSeconds > 0 ? replay.Current.FrameSeconds : replay.Header.FrameSeconds;
            var rate = Simulation.Time.TargetFrameRate;
            return 1.0 / (rate > 0 ? rate : DefaultFrameRate);
        }
    }

    /// <exception cref="CommandLineException">The recording to replay cannot be read.</exception>
    public static GameSession Create(LaunchOptions options)
    {
        var folders = DataFolders.Resolve(options.DataFolder);
        var folderProblem = folders.TryEnsureExist();
        var log = new Log();
        var logPath = options.LogPath ?? System.IO.Path.Combine(folders.Persistent, "logs", "quarrow.log");
        var logFile = new LogFile(log, logPath, echoToConsole: options.Headless);
        try
        {
            if (folderProblem != null)
            {
                log.Warning($"The data folder {folders.Persistent} cannot be prepared ({folderProblem}); the game is played without saving.");
            }
            var replay = options.ReplayPath == null ? null : OpenReplay(options.ReplayPath);
            var seed = replay?.Header.Seed ?? options.Seed ?? (ulong)RandomNumberGenerator.GetInt32(int.MaxValue);
            if (replay != null && options.Seed is { } asked && asked != seed)
            {
                log.Warning($"The recording was made with seed {seed}; it replays with that seed, not {asked}.");
            }
            var session = new GameSession(options, log, logFile, folders, seed, replay);
            if (folderProblem != null) session.Notices.Add(Notice.NotSaving);
            log.Info($"Quarrow starting: data folder {folders.Persistent}, seed {seed}, log {logFile.Path}.");
            return session;
        }
        catch
        {
            logFile.Dispose();
            throw;
        }
    }

    private static ReplayInputSource OpenReplay(string path)
    {
        try
        {
            // The whole text is checked first, then played frame by frame: a recording of many idle frames is a few
            // lines, and its frames are never all held at once.
            var text = File.ReadAllText(path, System.Text.Encoding.UTF8);
            using (var check = new InputRecordingReader(new StringReader(text))) check.CheckToEnd();
            return new ReplayInputSource(new InputRecordingReader(new StringReader(text)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CommandLineException($"The recording {path} cannot be read: {e.Message}");
        }
        catch (InputRecordingFormatException e)
        {
            throw new CommandLineException($"The recording {path} cannot be played: {e.Message}");
        }
    }

    /// <summary>Adds the sound with its output (the device, or none when headless); before the first scene.</summary>
    public void InstallAudio(IAudioOutput output)
    {
        Audio = new AudioModule(Simulation, output);
        Simulation.AddModule(Audio);
    }

    /// <summary>The devices' input, unless a recording is being replayed.</summary>
    public void UseDevices(IInputSource devices)
    {
        if (replay == null) Input.Source = devices;
    }

    /// <summary>Finds the content folder and registers it; a missing folder is logged and the game runs without data.</summary>
    public void AttachContent()
    {
        try
        {
            Content = ContentStore.FindDefault();
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error(e.Message);
            return;
        }
        Log.Info($"Content from {Content.Root}.");
        try
        {
            Documents = GameContent.Install(Simulation, Content, typeof(GameSession).Assembly);
            Assets = Simulation.Service<ContentAssets>();
            if (Assets != null) Assets.Library.Cache = new DerivedCache(System.IO.Path.Combine(Folders.Cache, CacheFolderName));
        }
        catch (Exception e) when (e is DocumentException or FormatException)
        {
            Log.Error($"The content cannot be set up: {e.Message}");
        }
    }

    /// <summary>
    /// Starts decoding the art and rendering (or reading back) the music on the thread pool, as soon as the content is
    /// known, so it goes on while the window and the sound device open. Whoever needs a piece waits for that piece
    /// only; <see cref="Warming"/> is done when all of it is.
    /// </summary>
    public void StartWarming()
    {
        if (Assets is not { } assets || Warming != null) return;
        Warming = Task.WhenAll(Task.Run(assets.DecodeAll), Task.Run(assets.RenderAllMusic));
    }

    /// <summary>How long quitting waits for the music still being rendered.</summary>
    public static readonly TimeSpan WarmingGrace = TimeSpan.FromSeconds(2);

    /// <summary>The decoding and rendering <see cref="StartWarming"/> began; null before.</summary>
    public Task? Warming { get; private set; }

    /// <summary>
    /// Writes to the log what the content cache did since the last call: how many entries were read and what was made
    /// again and why. From the main thread; the cache itself is used from loading threads.
    /// </summary>
    public void LogCacheOutcomes()
    {
        if (Assets?.Library.Cache is not { } cache) return;
        LogCacheSweep(cache);
        var outcomes = cache.TakeOutcomes();
        if (outcomes.Count == 0) return;
        var hits = outcomes.Count(o => o.Outcome == CacheOutcome.Hit);
        var made = outcomes.Where(o => o.Outcome is CacheOutcome.Missing or CacheOutcome.Stale or CacheOutcome.Damaged or CacheOutcome.Unreadable).ToList();
        if (hits + made.Count > 0)
        {
            var why = string.Join(", ", made.Select(o => $"{o.Name} ({o.Outcome.ToString().ToLowerInvariant()})"));
            Log.Info($"Content cache {cache.Folder}: {hits} read back" + (made.Count > 0 ? $", {made.Count} made: {why}" : "") + ".");
        }
        var unwritable = outcomes.Count(o => o.Outcome == CacheOutcome.Unwritable);
        if (unwritable > 0) Log.Info($"Content cache {cache.Folder} cannot be written: {unwritable} entries will be made again at the next start.");
    }

    private void LogCacheSweep(DerivedCache cache)
    {
        if (cacheSweepLogged || cacheSweep is not { IsCompletedSuccessfully: true } done) return;
        cacheSweepLogged = true;
        var (leftOvers, orphans) = done.Result;
        if (leftOvers + orphans > 0) Log.Info($"Content cache {cache.Folder}: took away {leftOvers} unfinished writes and {orphans} entries no content makes any more.");
    }

    /// <summary>The scene to start in: the one asked for or recorded (in any case), else the game's own choice, else the sandbox.</summary>
    /// <exception cref="CommandLineException">The scene asked for does not exist.</exception>
    public string ChooseStartScene()
    {
        var asked = Options.Scene ?? replay?.Header.Scene;
        var known = SceneNames.In(Content, Simulation.Scenes.BuildList);
        try
        {
            return StartScenes.Choose(Simulation.Scenes, known, asked) ?? SandboxSceneSource.SceneName;
        }
        catch (ArgumentException e)
        {
            throw new CommandLineException(e.Message);
        }
    }

    /// <summary>Loads the first scene, and starts the recording once the frame length the scene asks for is known.</summary>
    public void Start(string scene) => Start(Simulation.Scenes.Prepare(scene));

    /// <summary>Makes the first scene, built already, live; then as <see cref="Start(string)"/>.</summary>
    public void Start(PreparedScene prepared)
    {
        Simulation.Scenes.Swap(prepared);
        var scene = prepared.Name;
        if (Options.RecordPath is { } path)
        {
            StreamWriter writer;
            try
            {
                writer = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new CommandLineException($"The recording cannot be written to {path}: {e.Message}");
            }
            recorder = new InputRecordingWriter(writer, new RecordingHeader(Seed, (float)FrameSeconds, scene));
            Input.Source = new RecordingInputSource(Input.Source, recorder);
            Log.Info($"Recording the input to {System.IO.Path.GetFullPath(path)}.");
        }
    }

    /// <summary>
    /// Runs one simulation frame: with a recording, its application pauses and frame length first. False when the
    /// recording is over or the game asked to quit, and no frame was run.
    /// </summary>
    public bool StepFrame()
    {
        if (Simulation.QuitRequested) return false;
        if (replay != null)
        {
            if (!replay.MoveNext())
            {
                Log.Info($"The recording ended after {replay.Frame} frames.");
                return false;
            }
            foreach (var paused in replay.Current.ApplicationPauses) Simulation.ApplicationPause(paused);
        }
        Simulation.Step((float)FrameSeconds);
        // After the first frame, so the start never waits for it.
        SweepCacheInBackground();
        return true;
    }

    /// <summary>
    /// Clears the content cache of what earlier runs left in it for nothing, once, on the thread pool: files of writes a
    /// killed program never finished, and entries of tracks since renamed or removed.
    /// </summary>
    private void SweepCacheInBackground()
    {
        if (cacheSweep != null || Assets is not { } assets || assets.Library.Cache is not { } cache) return;
        var now = TimeProvider.System.GetUtcNow().UtcDateTime;
        cacheSweep = Task.Run(() => cache.Sweep(assets.Library.CacheEntryNames(), now));
    }

    /// <summary>Runs the quit handlers once, then closes the recording and writes the program's own settings.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        Simulation.ApplicationQuit();
        // A track still being rendered is let finish for a moment, so its entry is kept for the next start rather
        // than cut off with the program.
        try
        {
            Warming?.Wait(WarmingGrace);
        }
        catch (AggregateException)
        {
            // A piece that failed was reported where it was needed.
        }
        LogCacheOutcomes();
        if (recorder != null)
        {
            recorder.Complete();
            recorder.Dispose();
            Log.Info($"Recorded {recorder.FramesWritten} frames.");
        }
        Desktop.Save();
        // Some of the game's keys are left to the store's own saving; quitting is when it saves them.
        if (Settings.Dirty) Settings.Save();
        Log.Info($"Quarrow stopped after {Simulation.Time.FrameCount} frames.");
    }

    public void Dispose()
    {
        Quit();
        Signals.Dispose();
        LogFile.Dispose();
    }
}
