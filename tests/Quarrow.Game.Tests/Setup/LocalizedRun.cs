using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Localization;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// A headless run with the game's content (or a test's own) loaded, whose language starts as in a new process: none
/// until the test picks one (<see cref="InLanguage"/>, <see cref="InPlayersLanguage"/>) or the scene's first text
/// applies the player's. The language is process-wide, so the run forgets it again when it ends: no test ever reads
/// a language an earlier test left loaded.
/// </summary>
public sealed class LocalizedRun : IDisposable
{
    private static readonly Lazy<ContentStore> GameContentStore = new(() => ContentStore.FindDefault());

    private bool disposed;

    /// <param name="content">The content; the game's own when null.</param>
    /// <param name="device">The language the system reports; the runner's own when null.</param>
    public LocalizedRun(ulong seed = 1, int framesPerSecond = 30, IAudioOutput? audioOutput = null, string? dataFolder = null,
        ContentStore? content = null, SystemLanguage? device = null)
    {
        Locale.ResetForTests();
        Run = new HeadlessRunner(seed, framesPerSecond, dataFolder, audioOutput);
        if (device is { } d) Run.Simulation.SetService(new DeviceLanguage(d));
        Loader = GameContent.Install(Run.Simulation, content ?? GameContentStore.Value);
    }

    /// <summary>The game's own content folder.</summary>
    public static ContentStore GameContentFolder => GameContentStore.Value;

    public HeadlessRunner Run { get; }
    public DocumentLoader Loader { get; }
    public Simulation Sim => Run.Simulation;

    /// <summary>Shows the texts in <paramref name="language"/> from now on, as the language buttons choose one.</summary>
    public LocalizedRun InLanguage(string language)
    {
        Locale.Attach(Sim);
        Locale.CurrentLanguage = language;
        return this;
    }

    /// <summary>Applies the player's language (stored, else the system's) as the start of a level does.</summary>
    public LocalizedRun InPlayersLanguage()
    {
        Locale.ApplyFirstUseLanguage(Sim);
        return this;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        try
        {
            Run.Dispose();
        }
        finally
        {
            Locale.ResetForTests();
        }
    }
}
