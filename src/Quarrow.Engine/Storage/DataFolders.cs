namespace Quarrow.Engine.Storage;

/// <summary>
/// Where the game keeps its files: the persistent data folder (saves, settings, bindings, logs) and the temporary
/// cache folder. Per operating system, unless an override (a command-line option, a test) names a folder.
/// </summary>
public sealed class DataFolders
{
    public const string ApplicationName = "Quarrow";

    public DataFolders(string persistent, string cache)
    {
        Persistent = persistent;
        Cache = cache;
    }

    public string Persistent { get; }
    public string Cache { get; }

    /// <summary>The folders for this system; with <paramref name="overrideRoot"/>, that folder and its "cache" subfolder.</summary>
    public static DataFolders Resolve(string? overrideRoot = null)
    {
        if (!string.IsNullOrEmpty(overrideRoot))
        {
            var root = System.IO.Path.GetFullPath(overrideRoot);
            return new DataFolders(root, System.IO.Path.Combine(root, "cache"));
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return new DataFolders(System.IO.Path.Combine(roaming, ApplicationName), System.IO.Path.Combine(local, ApplicationName, "Cache"));
        }
        if (OperatingSystem.IsMacOS())
        {
            return new DataFolders(
                System.IO.Path.Combine(home, "Library", "Application Support", ApplicationName),
                System.IO.Path.Combine(home, "Library", "Caches", ApplicationName));
        }
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var cacheHome = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(dataHome)) dataHome = System.IO.Path.Combine(home, ".local", "share");
        if (string.IsNullOrEmpty(cacheHome)) cacheHome = System.IO.Path.Combine(home, ".cache");
        return new DataFolders(System.IO.Path.Combine(dataHome, ApplicationName), System.IO.Path.Combine(cacheHome, ApplicationName));
    }

    public void EnsureExist()
    {
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Cache);
    }

    /// <summary>
    /// Makes the folders where they are missing; null when that worked, else why not. A folder the player cannot
    /// write (read-only media, another user's folder) is no reason to refuse to play.
    /// </summary>
    public string? TryEnsureExist()
    {
        try
        {
            EnsureExist();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
