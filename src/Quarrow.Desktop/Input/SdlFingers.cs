using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The fingers of a touch screen, as the window's SDL reports them. SDL hands every event it queues to a watcher
/// registered here (the window's own event loop does not keep touches); the events wait in a queue until the window
/// polls them on its own thread. SDL is told not to turn fingers into mouse clicks as well, so a tap presses once.
/// Finger ids are SDL's 64-bit numbers, given the game's small ones from 1 up (0 is the mouse's).
/// </summary>
internal sealed unsafe class SdlFingers : IDisposable
{
    private const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;

    // SDL_TouchFingerEvent: type, timestamp, touch id, finger id, then x and y from 0 to 1 across the window.
    [StructLayout(LayoutKind.Sequential)]
    private struct FingerEvent
    {
        public uint Type, Timestamp;
        public long TouchId, FingerId;
        public float X, Y, Dx, Dy, Pressure;
        public uint WindowId;
    }

    private readonly record struct Happened(uint Type, long Finger, float X, float Y);

    // The watcher is called by SDL, which knows no instance; one window, one queue.
    private static readonly ConcurrentQueue<Happened> Events = new();

    private readonly TouchTracker tracker = new();
    private readonly Dictionary<long, int> ids = new();
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> delWatch;
    private int nextId = 1;

    private SdlFingers(delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void> delWatch) => this.delWatch = delWatch;

    /// <summary>The SDL library the window loaded, by its file name on this system.</summary>
    public static string LibraryName =>
        OperatingSystem.IsWindows() ? "SDL2.dll" : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib" : "libSDL2-2.0.so.0";

    /// <summary>Starts watching SDL's events for fingers; null where the library or its functions are missing.</summary>
    public static SdlFingers? Watch()
    {
        if (!NativeLibrary.TryLoad(LibraryName, typeof(SdlFingers).Assembly, null, out var sdl)) return null;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del)
            || !NativeLibrary.TryGetExport(sdl, "SDL_SetHint", out var hint)) return null;
        var setHint = (delegate* unmanaged[Cdecl]<byte*, byte*, int>)hint;
        fixed (byte* name = "SDL_TOUCH_MOUSE_EVENTS\0"u8, off = "0\0"u8) setHint(name, off);
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watcher, IntPtr.Zero);
        return new SdlFingers((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)del);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watcher(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (FingerEvent*)sdlEvent;
        if (e->Type is FingerDown or FingerUp or FingerMotion) Events.Enqueue(new Happened(e->Type, e->FingerId, e->X, e->Y));
        // A watcher's answer is ignored; the event goes on to the queue either way.
        return 1;
    }

    /// <summary>
    /// Takes the fingers' events since the last poll. <paramref name="toScreen"/> turns a place across the window (0 to
    /// 1, y down) into screen space, or null off the game's picture; a finger that comes down there is no touch.
    /// </summary>
    public void Poll(Func<float, float, System.Numerics.Vector2?> toScreen)
    {
        while (Events.TryDequeue(out var e))
        {
            var known = ids.TryGetValue(e.Finger, out var id);
            switch (e.Type)
            {
                case FingerDown when !known:
                    if (toScreen(e.X, e.Y) is not { } at) break;
                    id = nextId++;
                    if (nextId == int.MaxValue) nextId = 1;
                    ids[e.Finger] = id;
                    tracker.Down(id, at);
                    break;
                case FingerMotion when known:
                    if (toScreen(e.X, e.Y) is { } to) tracker.Move(id, to);
                    break;
                case FingerUp when known:
                    tracker.Up(id);
                    ids.Remove(e.Finger);
                    break;
            }
        }
    }

    /// <summary>The window lost the focus: every finger still down is taken away.</summary>
    public void Release()
    {
        foreach (var id in ids.Values) tracker.Cancel(id);
        ids.Clear();
        Events.Clear();
    }

    public void Sample(InputFrame frame) => tracker.Sample(frame);

    public void Dispose() => delWatch(&Watcher, IntPtr.Zero);
}
