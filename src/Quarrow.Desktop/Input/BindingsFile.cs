using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The bindings file in the data folder. Missing, it is written with the defaults for the player to edit; damaged,
/// it is reported, moved aside so the player's work is not lost, and the defaults are used.
/// </summary>
internal static class BindingsFile
{
    public const string FileName = "bindings.cfg";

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
        try
        {
            return Bindings.Parse(File.ReadAllText(path, System.Text.Encoding.UTF8));
        }
        catch (BindingsException e)
        {
            var aside = path + ".bad";
            try
            {
                File.Move(path, aside, overwrite: true);
                log.Error($"The controls file {path} cannot be used ({e.Message}); it was moved to {aside} and the default controls are used.");
                // A fresh file with the defaults, for the player to start again from.
                return Load(path, log);
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                log.Error($"The controls file {path} cannot be used ({e.Message}) and could not be moved aside ({move.Message}); the default controls are used.");
            }
            return Bindings.Defaults();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The controls file {path} cannot be read ({e.Message}); the default controls are used.");
            return Bindings.Defaults();
        }
    }
}
