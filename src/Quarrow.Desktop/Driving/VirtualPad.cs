using System.Runtime.InteropServices;

namespace Quarrow.Desktop.Driving;

/// <summary>
/// A game pad with no device behind it: SDL's virtual joystick, plugged into the SDL library the window already
/// loaded, so the program's pad reading sees it exactly as it sees a real one. For scripted runs and their tests.
/// </summary>
internal sealed unsafe partial class VirtualPad : IDisposable
{
    private const string Sdl = "libSDL2-2.0.so.0";

    /// <summary>SDL's game-controller button numbers, by the program's pad button names.</summary>
    private static readonly Dictionary<string, int> ButtonNumbers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = 0, ["B"] = 1, ["X"] = 2, ["Y"] = 3, ["Back"] = 4, ["Start"] = 6, ["LeftStick"] = 7, ["RightStick"] = 8,
        ["LeftShoulder"] = 9, ["RightShoulder"] = 10, ["DPadUp"] = 11, ["DPadDown"] = 12, ["DPadLeft"] = 13, ["DPadRight"] = 14,
    };

    /// <summary>SDL's axis numbers; SDL's stick y grows downwards.</summary>
    private static readonly Dictionary<string, int> AxisNumbers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LeftX"] = 0, ["LeftY"] = 1, ["RightX"] = 2, ["RightY"] = 3, ["LeftTrigger"] = 4, ["RightTrigger"] = 5,
    };

    private readonly IntPtr joystick;
    private readonly IntPtr name;

    [StructLayout(LayoutKind.Sequential)]
    private struct Desc
    {
        public ushort Version, Type, Axes, Buttons, Hats, Vendor, Product, Padding;
        public uint ButtonMask, AxisMask;
        public IntPtr Name, UserData, Update, SetPlayerIndex, Rumble, RumbleTriggers, SetLed, SendEffect;
    }

    [LibraryImport(Sdl)] private static partial int SDL_JoystickAttachVirtualEx(Desc* desc);
    [LibraryImport(Sdl)] private static partial IntPtr SDL_JoystickOpen(int index);
    [LibraryImport(Sdl)] private static partial int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);
    [LibraryImport(Sdl)] private static partial int SDL_JoystickSetVirtualAxis(IntPtr joystick, int axis, short value);
    [LibraryImport(Sdl)] private static partial void SDL_JoystickClose(IntPtr joystick);
    [LibraryImport(Sdl)] private static partial int SDL_JoystickDetachVirtual(int index);

    private readonly int index;

    private VirtualPad(int index, IntPtr joystick, IntPtr name)
    {
        this.index = index;
        this.joystick = joystick;
        this.name = name;
    }

    /// <summary>Plugs in a pad of the standard layout (15 buttons, 6 axes); null where SDL refuses.</summary>
    public static VirtualPad? Attach(string padName)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Marshal.StringToHGlobalAnsi(padName);
        var desc = new Desc { Version = 1, Type = 1, Axes = 6, Buttons = 15, ButtonMask = 0x7fff, AxisMask = 0x3f, Name = name };
        var index = SDL_JoystickAttachVirtualEx(&desc);
        var joystick = index >= 0 ? SDL_JoystickOpen(index) : IntPtr.Zero;
        if (joystick == IntPtr.Zero)
        {
            Marshal.FreeHGlobal(name);
            return null;
        }
        return new VirtualPad(index, joystick, name);
    }

    public static bool IsButton(string button) => ButtonNumbers.ContainsKey(button);

    public static bool IsAxis(string axis) => AxisNumbers.ContainsKey(axis);

    public void SetButton(string button, bool down) => SDL_JoystickSetVirtualButton(joystick, ButtonNumbers[button], down ? (byte)1 : (byte)0);

    /// <summary>Whether the program's pad reading sees <paramref name="button"/> down on some pad now.</summary>
    public static bool SeenDown(string button)
    {
        var b = Enum.Parse<Microsoft.Xna.Framework.Input.Buttons>(button, ignoreCase: true);
        for (var i = 0; i < Input.DeviceInputSource.PadSlots; i++)
        {
            if (Microsoft.Xna.Framework.Input.GamePad.GetState(i).IsButtonDown(b)) return true;
        }
        return false;
    }

    /// <summary>Sets an axis from -1 to 1 (triggers from 0 to 1).</summary>
    public void SetAxis(string axis, float value) =>
        SDL_JoystickSetVirtualAxis(joystick, AxisNumbers[axis], (short)Math.Clamp(MathF.Round(value * 32767f), -32768f, 32767f));

    public void Dispose()
    {
        SDL_JoystickClose(joystick);
        SDL_JoystickDetachVirtual(index);
        Marshal.FreeHGlobal(name);
    }
}
