namespace Quarrow.Engine.Input;

/// <summary>
/// A keyboard key by its place on a US layout. Recordings write keys by these names, so a name once used is kept.
/// </summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Space, Enter, Escape, Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equals, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9,
    NumPadEnter, NumPadPlus, NumPadMinus, NumPadMultiply, NumPadDivide, NumPadPeriod,
}

internal static class Keys
{
    /// <summary>One more than the highest key, for arrays indexed by key.</summary>
    public static readonly int Count = Enum.GetValues<Key>().Max(static k => (int)k) + 1;

    public static bool IsValid(Key key) => key > Key.None && (int)key < Count;
}
