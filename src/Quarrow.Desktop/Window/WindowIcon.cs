using System.Runtime.InteropServices;
using Quarrow.Desktop.Startup;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Window;

/// <summary>The window's icon in the task bar and title: the player's figure from the game's own art, scaled up by whole pixels.</summary>
internal static class WindowIcon
{
    public const string SpritePath = "sprites/player_idle_down";
    private const int Scale = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFn(IntPtr pixels, int width, int height, int depth, int pitch, uint rMask, uint gMask, uint bMask, uint aMask);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);

    public static void Apply(IntPtr window, ContentAssets? assets, Log log)
    {
        if (window == IntPtr.Zero || assets?.SpriteAt(SpritePath) is not { Rgba: { } rgba } sprite) return;
        var create = WindowingLibrary.Export("SDL_CreateRGBSurfaceFrom");
        var set = WindowingLibrary.Export("SDL_SetWindowIcon");
        var free = WindowingLibrary.Export("SDL_FreeSurface");
        if (create == IntPtr.Zero || set == IntPtr.Zero || free == IntPtr.Zero) return;
        // A square picture, the figure centred in it, each art pixel a block of Scale x Scale.
        var side = Math.Max(sprite.Width, sprite.Height) * Scale;
        var pixels = new byte[side * side * 4];
        var left = (side - sprite.Width * Scale) / 2;
        var top = (side - sprite.Height * Scale) / 2;
        for (var y = 0; y < sprite.Height * Scale; y++)
        {
            for (var x = 0; x < sprite.Width * Scale; x++)
            {
                Array.Copy(rgba, ((y / Scale) * sprite.Width + x / Scale) * 4, pixels, ((top + y) * side + left + x) * 4, 4);
            }
        }
        var pin = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            // Bytes R, G, B, A in memory: on a little-endian machine red is the lowest byte of each 32-bit pixel.
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFn>(create)(pin.AddrOfPinnedObject(), side, side, 32, side * 4,
                0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero) return;
            Marshal.GetDelegateForFunctionPointer<SetIconFn>(set)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurfaceFn>(free)(surface);
        }
        catch (Exception e) when (e is MarshalDirectiveException or EntryPointNotFoundException)
        {
            log.Info($"The window icon could not be set: {e.Message}");
        }
        finally
        {
            pin.Free();
        }
    }
}
