namespace Quarrow.Desktop.Startup;

/// <summary>What the command line asked for. Every member has the value a player gets by starting the game plainly.</summary>
internal sealed record LaunchOptions
{
    /// <summary>The scene to start in; null starts the game from its first scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Replaces the per-system folder for saves, settings, bindings and logs.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the simulation's random generator; null picks one from the clock.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Runs the same simulation with no window and no sound device.</summary>
    public bool Headless { get; init; }

    /// <summary>Exits after this many simulation frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Writes the last drawn frame to this PNG file before exiting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Writes every frame's input to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Plays the input from this file instead of the devices.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Plays the window from this script (keys, mouse, a virtual pad, pictures) and exits after it.</summary>
    public string? DrivePath { get; init; }

    /// <summary>Writes the log here instead of the data folder's log file.</summary>
    public string? LogPath { get; init; }

    /// <summary>The window's client size at start, in pixels.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    public bool FullScreen { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// A run that ends by itself (a frame count, a recording) is usually watched by a script, not a player: it must
    /// not wait for a focus that nobody will give back.
    /// </summary>
    public bool Unattended => Frames != null || ReplayPath != null || DrivePath != null;
}
