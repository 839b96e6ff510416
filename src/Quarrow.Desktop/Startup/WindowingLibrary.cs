using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Startup;

/// <summary>The windowing library the game's window runs on, opened from where the program ships it, for the few calls made directly.</summary>
internal static class WindowingLibrary
{
    private static IntPtr handle;
    private static bool tried;

    /// <summary>The address of one of the library's functions, or zero when the library or the function is not there.</summary>
    public static IntPtr Export(string name)
    {
        if (!tried)
        {
            tried = true;
            handle = Load();
        }
        return handle != IntPtr.Zero && NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;
    }

    private static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2.dylib", "libSDL2-2.0.0.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        foreach (var folder in new[] { AppContext.BaseDirectory, Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native") })
        {
            foreach (var name in names)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out var h)) return h;
            }
        }
        return IntPtr.Zero;
    }
}
