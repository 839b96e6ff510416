using System.Runtime.InteropServices;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// Tells the windowing layer that the game handles display scaling itself, so a scaled desktop does not stretch and
/// blur the pixel art. Windows reads the program's manifest as well; the hints must be set before the window exists.
/// </summary>
internal static class DpiAwareness
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetHintFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    public static void Declare(Log log)
    {
        if (!TryLoadWindowingLibrary(out var library))
        {
            log.Info("The windowing library was not found before start; display scaling is left to the system.");
            return;
        }
        if (!NativeLibrary.TryGetExport(library, "SDL_SetHint", out var address)) return;
        var setHint = Marshal.GetDelegateForFunctionPointer<SetHintFn>(address);
        setHint("SDL_VIDEO_HIGHDPI_DISABLED", "0");
        if (OperatingSystem.IsWindows())
        {
            setHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
            setHint("SDL_WINDOWS_DPI_SCALING", "0");
        }
    }

    private static bool TryLoadWindowingLibrary(out IntPtr handle)
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "SDL2.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "libSDL2.dylib", "libSDL2-2.0.0.dylib" }
            : new[] { "libSDL2-2.0.so.0", "libSDL2.so" };
        var rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        var folders = new[]
        {
            AppContext.BaseDirectory,
            Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native"),
        };
        foreach (var folder in folders)
        {
            foreach (var name in names)
            {
                var path = Path.Combine(folder, name);
                if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle)) return true;
            }
        }
        handle = IntPtr.Zero;
        return false;
    }
}
