namespace Quarrow.Desktop.Startup;

/// <summary>What the window and the headless mode do alike before the first frame.</summary>
internal static class Launch
{
    /// <summary>Finds the content and checks the start scene; returns the scene to start in.</summary>
    public static string Prepare(GameSession session)
    {
        CheckScreenshotFolder(session.Options.ScreenshotPath);
        session.AttachContent();
        var start = session.ChooseStartScene();
        session.Log.Info($"Starting in scene '{start}'.");
        return start;
    }

    /// <summary>A screenshot that cannot be saved is known at once, not after the whole run.</summary>
    private static void CheckScreenshotFolder(string? path)
    {
        if (path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new CommandLineException($"The screenshot cannot be saved to {path}: {e.Message}");
        }
    }
}
