using System.Reflection;
using System.Security.Cryptography;
using Quarrow.Desktop.Diagnostics;
using Quarrow.Desktop.Input;
using Quarrow.Desktop.Sandbox;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Storage;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// One run of the game as the window and the headless mode share it: the simulation with its services, folders,
/// settings and log file. The window adds devices; the simulation is the same.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>The game's settings store file in the data folder.</summary>
    public const string SettingsFileName = "settings.cfg";

    /// <summary>Frame rate used until the game asks for one: the usual display rate.</summary>
    public const int DefaultFrameRate = 60;

    private bool quitDone;

    private GameSession(LaunchOptions options, Log log, LogFile logFile, DataFolders folders, ulong seed)
    {
        Options = options;
        Log = log;
        LogFile = logFile;
        Folders = folders;
        Seed = seed;
        Simulation = new Simulation(seed, log);
        Settings = new SettingsStore(System.IO.Path.Combine(folders.Persistent, SettingsFileName), log);
        Desktop = DesktopSettings.Open(folders, log);
        Simulation.SetService(folders);
        Simulation.SetService(Settings);
        Simulation.Scenes.AddSource(new SandboxSceneSource());
    }

    public LaunchOptions Options { get; }
    public Log Log { get; }
    public LogFile LogFile { get; }
    public DataFolders Folders { get; }
    public ulong Seed { get; }
    public Simulation Simulation { get; }
    public SettingsStore Settings { get; }
    public DesktopSettings Desktop { get; }
    public ContentStore? Content { get; private set; }

    /// <summary>Where each frame's input comes from; null runs with no input at all.</summary>
    public IInputFeed? Input { get; set; }

    /// <summary>Seconds of one simulation frame at the rate the game asks for.</summary>
    public double FrameSeconds
    {
        get
        {
            var rate = Simulation.Time.TargetFrameRate;
            return 1.0 / (rate > 0 ? rate : DefaultFrameRate);
        }
    }

    public static GameSession Create(LaunchOptions options)
    {
        var folders = DataFolders.Resolve(options.DataFolder);
        folders.EnsureExist();
        var log = new Log();
        var logPath = options.LogPath ?? System.IO.Path.Combine(folders.Persistent, "logs", "quarrow.log");
        var logFile = new LogFile(log, logPath, echoToConsole: options.Headless);
        var seed = options.Seed ?? (ulong)RandomNumberGenerator.GetInt32(int.MaxValue);
        var session = new GameSession(options, log, logFile, folders, seed);
        log.Info($"Quarrow starting: data folder {folders.Persistent}, seed {seed}, log {logFile.Path}.");
        return session;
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
        Simulation.SetService(Content);
        Log.Info($"Content from {Content.Root}.");
        Documents = new DocumentLoader(Content);
        Documents.Types.Add(Assembly.Load("Quarrow.Game"));
        Documents.Types.Add(typeof(GameSession).Assembly);
        Simulation.SetService(Documents);
        try
        {
            DocumentSceneSource.Install(Simulation, Documents, Content);
        }
        catch (DocumentException e)
        {
            Log.Error($"The scene list cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads the scene and template documents; null until the content is attached.</summary>
    public DocumentLoader? Documents { get; private set; }

    /// <summary>The scene to start in: the one asked for, else the first of the build list, else the sandbox.</summary>
    public string ChooseStartScene()
    {
        if (Options.Scene != null)
        {
            if (Simulation.Scenes.Exists(Options.Scene)) return Options.Scene;
            throw new CommandLineException($"There is no scene '{Options.Scene}'.");
        }
        foreach (var name in Simulation.Scenes.BuildList)
        {
            if (Simulation.Scenes.Exists(name)) return name;
        }
        return SandboxSceneSource.SceneName;
    }

    /// <summary>Runs the quit handlers once, then writes the program's own settings.</summary>
    public void Quit()
    {
        if (quitDone) return;
        quitDone = true;
        Simulation.ApplicationQuit();
        Desktop.Save();
        Log.Info($"Quarrow stopped after {Simulation.Time.FrameCount} frames.");
    }

    public void Dispose()
    {
        Quit();
        LogFile.Dispose();
    }
}
