using System.ComponentModel;
using System.Diagnostics;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Sharing;

/// <summary>
/// Opens a folder in the system's file manager where the system offers one: explorer on Windows, open on macOS,
/// xdg-open on a Linux desktop. The program is started directly with the folder as its one argument, never through a
/// shell, so no character of the path can become a command.
/// </summary>
internal static class FolderOpener
{
    /// <summary>The program that opens folders here, or null when there is none (no desktop, no xdg-open).</summary>
    public static string? Program()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        if (OperatingSystem.IsMacOS()) return "open";
        var desktop = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return desktop ? FindOnPath("xdg-open") : null;
    }

    /// <summary>The start of <paramref name="program"/> for <paramref name="folder"/>: its one argument is the full path.</summary>
    public static ProcessStartInfo StartInfo(string program, string folder)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        // A full path starts with the root, never with '-', so the opener cannot take it for an option.
        info.ArgumentList.Add(Path.GetFullPath(folder));
        return info;
    }

    public static void Open(string folder, Log log)
    {
        if (Program() is not { } program)
        {
            log.Info("This system has no program to open the folder with.");
            return;
        }
        try
        {
            using var opener = Process.Start(StartInfo(program, folder));
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            log.Warning($"The folder {folder} could not be opened: {e.Message}");
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
