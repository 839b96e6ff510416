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
        var address = WindowingLibrary.Export("SDL_SetHint");
        if (address == IntPtr.Zero)
        {
            log.Info("The windowing library was not found before start; display scaling is left to the system.");
            return;
        }
        var setHint = Marshal.GetDelegateForFunctionPointer<SetHintFn>(address);
        setHint("SDL_VIDEO_HIGHDPI_DISABLED", "0");
        if (OperatingSystem.IsWindows())
        {
            setHint("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
            setHint("SDL_WINDOWS_DPI_SCALING", "0");
        }
    }
}
