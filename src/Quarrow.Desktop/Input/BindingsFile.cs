using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The bindings file in the data folder. Missing, it is written with the defaults for the player to edit; a line of it
/// that cannot be used is reported by its number and skipped, and every other line is kept.
/// </summary>
internal static class BindingsFile
{
    public const string FileName = "bindings.cfg";

    /// <summary>Skipped lines named one by one in the log; a file of garbage is not copied into it whole.</summary>
    private const int MaxReported = 20;

    public static Bindings Load(string path, Log log)
    {
        if (!File.Exists(path))
        {
            var defaults = Bindings.Defaults();
            try
            {
                AtomicFile.WriteAllText(path, defaults.Format());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"The default controls could not be written to {path}: {e.Message}");
            }
            return defaults;
        }
        string text;
        try
        {
            text = File.ReadAllText(path, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The controls file {path} cannot be read ({e.Message}); the default controls are used.");
            return Bindings.Defaults();
        }
        var bindings = Bindings.Parse(text);
        // The file stays as the player wrote it: the good lines are used, and a skipped line is theirs to mend.
        foreach (var problem in bindings.Skipped.Take(MaxReported)) log.Warning($"The controls file {path}: {problem}; the line is skipped.");
        if (bindings.Skipped.Count > MaxReported) log.Warning($"The controls file {path}: {bindings.Skipped.Count - MaxReported} more lines are skipped.");
        return bindings;
    }
}
