using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Driving;

/// <summary>
/// A finger on a touch screen that is not there: SDL finger events pushed into the window's SDL queue, where the
/// program's finger watcher finds them as it finds a real screen's. For scripted runs and their tests.
/// </summary>
internal static unsafe class VirtualFinger
{
    private const uint FingerDown = 0x700, FingerUp = 0x701;

    // A made-up touch device and finger, far from the numbers real drivers hand out.
    private const long TouchId = 0x5155_4152, FingerId = 0x5155;

    // SDL_Event is a union of 56 bytes; a finger event fills the first 48.
    [StructLayout(LayoutKind.Sequential, Size = 56)]
    private struct FingerEvent
    {
        public uint Type, Timestamp;
        public long TouchId, FingerId;
        public float X, Y, Dx, Dy, Pressure;
        public uint WindowId;
    }

    [DllImport("libSDL2-2.0.so.0")] private static extern int SDL_PushEvent(FingerEvent* e);

    /// <summary>Puts the finger down at a place across the window (0 to 1, y down); false where SDL refused.</summary>
    public static bool Down(float x, float y) => Push(FingerDown, x, y);

    public static bool Up(float x, float y) => Push(FingerUp, x, y);

    private static bool Push(uint type, float x, float y)
    {
        if (!OperatingSystem.IsLinux()) return false;
        var e = new FingerEvent { Type = type, TouchId = TouchId, FingerId = FingerId, X = x, Y = y, Pressure = 1f };
        return SDL_PushEvent(&e) == 1;
    }
}
