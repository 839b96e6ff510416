/*
 * Builds a lookup table once and answers from it when DeviceInputSource.Sample passes held and
 * tapped keys to the frame.
 */
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Input;

/// <summary>The window's key codes as the game's keys; keys the game has no name for are left out.</summary>
internal static class KeyNames
{
    private static readonly Dictionary<XnaKeys, Key> Map = Build();

    /// <summary>
    /// On false the key is only left out of the frame's raw keys; a binding on it still works,
    /// since ActionMapper tests window keys directly.
    /// </summary>
    public static bool TryGet(XnaKeys key, out Key result) => Map.TryGetValue(key, out result);

    private static Dictionary<XnaKeys, Key> Build()
    {
        var map = new Dictionary<XnaKeys, Key>();
        // Most keys share their name.
        foreach (var key in Enum.GetValues<Key>())
        {
            // The match is by exact name, case included; None is barred because both enums have
            // it.
            if (key != Key.None && Enum.TryParse<XnaKeys>(key.ToString(), out var xna)) map[xna] = key;
        }
        map[XnaKeys.Back] = Key.Backspace;
        map[XnaKeys.OemMinus] = Key.Minus;
        map[XnaKeys.OemPlus] = Key.Equals;
        map[XnaKeys.OemOpenBrackets] = Key.LeftBracket;
        map[XnaKeys.OemCloseBrackets] = Key.RightBracket;
        map[XnaKeys.OemSemicolon] = Key.Semicolon;
        map[XnaKeys.OemQuotes] = Key.Apostrophe;
        map[XnaKeys.OemComma] = Key.Comma;
        map[XnaKeys.OemPeriod] = Key.Period;
        map[XnaKeys.OemQuestion] = Key.Slash;
        // Two window keys give one game key here, so the table cannot be reversed and a frame may
        // get Backslash twice.
        map[XnaKeys.OemPipe] = Key.Backslash;
        map[XnaKeys.OemBackslash] = Key.Backslash;
        map[XnaKeys.OemTilde] = Key.Grave;
        map[XnaKeys.Add] = Key.NumPadPlus;
        map[XnaKeys.Subtract] = Key.NumPadMinus;
        map[XnaKeys.Multiply] = Key.NumPadMultiply;
        map[XnaKeys.Divide] = Key.NumPadDivide;
        map[XnaKeys.Decimal] = Key.NumPadPeriod;
        return map;
    }
}
