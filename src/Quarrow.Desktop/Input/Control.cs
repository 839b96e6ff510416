using Microsoft.Xna.Framework.Input;

namespace Quarrow.Desktop.Input;

/// <summary>A key or a game-pad button a player can bind to an action, written "Space" or "PadA" in the bindings file.</summary>
internal readonly record struct Control(bool IsPadButton, int Code)
{
    public const string PadPrefix = "Pad";

    public static Control Key(Keys key) => new(false, (int)key);

    public static Control Pad(Buttons button) => new(true, (int)button);

    public Keys AsKey => (Keys)Code;

    public Buttons AsButton => (Buttons)Code;

    public override string ToString() => IsPadButton ? PadPrefix + AsButton : AsKey.ToString();

    /// <summary>Reads a control name; case does not matter ("space", "padA").</summary>
    public static bool TryParse(string text, out Control control)
    {
        text = text.Trim();
        control = default;
        if (text.Length == 0 || char.IsDigit(text[0]) || text.Contains(',')) return false;
        if (text.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase)
            && Enum.TryParse<Buttons>(text[PadPrefix.Length..], ignoreCase: true, out var button)
            && Enum.IsDefined(button))
        {
            control = Pad(button);
            return true;
        }
        if (Enum.TryParse<Keys>(text, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Keys.None)
        {
            control = Key(key);
            return true;
        }
        return false;
    }
}
