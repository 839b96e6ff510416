/*
 * Lets tests depend on Tiled's command-line programs without failing where they are missing. The
 * attribute looks for both programs when it is constructed and sets Skip if either is absent; a
 * test that does run can then start them through TiledTools.Run.
 */
namespace Quarrow.Game.Tests.Maps;

/// <summary>A test that runs the Tiled map editor's command-line tools; without them installed it is reported as skipped.</summary>
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        if (TiledTools.Find("tiled") == null || TiledTools.Find("tmxrasterizer") == null)
        {
            Skip = "The Tiled map editor (tiled, tmxrasterizer) is not installed.";
        }
    }
}

internal static class TiledTools
{
    /// <summary>
    /// Goes through the PATH folders in order and returns the first exact file name match, or null.
    /// </summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    /// <summary>Runs a Tiled tool without a screen; its exit code and what it wrote to the error stream.</summary>
    public static (int Code, string Errors) Run(string program, string workingFolder, params string[] args)
    {
        // Serves as the tool's home and runtime folder, so a user's own Tiled settings there don't
        // affect the result.
        var runtime = Directory.CreateTempSubdirectory("quarrow-tiled-");
        try
        {
            // Find must succeed here, which TiledFact ensures for the tests it marks.
            var info = new System.Diagnostics.ProcessStartInfo(Find(program)!)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
                WorkingDirectory = workingFolder,
            };
            foreach (var a in args) info.ArgumentList.Add(a);
            info.Environment["QT_QPA_PLATFORM"] = "offscreen";
            info.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
            info.Environment["HOME"] = runtime.FullName;
            using var p = System.Diagnostics.Process.Start(info)!;
            // Both streams are drained at once; a full, unread pipe would block the tool.
            var errors = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "timed out");
            }
            return (p.ExitCode, errors.Result.Trim());
        }
        finally
        {
            runtime.Delete(recursive: true);
        }
    }
}
