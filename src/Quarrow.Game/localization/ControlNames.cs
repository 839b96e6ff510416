namespace Quarrow.Game.Localization;

/// <summary>
/// How a key or pad button is named to the player: the language files hold a "control_" text for each control whose
/// bindings-file name reads badly ("PadDPadLeft", "LeftShift"); a control without one ("Q", "F5") shows as the file
/// writes it. The bindings file keeps its own names.
/// </summary>
public static class ControlNames
{
    public const string KeyPrefix = "control_";

    /// <summary>The shown name of the control the bindings file writes <paramref name="fileName"/>.</summary>
    public static string Shown(string fileName) =>
        Locale.Has(KeyPrefix + fileName) ? Locale.Text(KeyPrefix + fileName) : fileName;
}
