namespace Quarrow.Game.Setup;

/// <summary>
/// The names of the game's inputs, as its components read them and as the program's controls drive them. The names
/// are the game's own and stand as they are spelled, "Iteract" included: recordings and scenes use them.
/// </summary>
public static class InputNames
{
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";

    public const string Fire = "Fire";
    public const string ChangeGun = "ChangeGun";
    public const string Shield = "Shield";
    public const string Iteract = "Iteract";
    public const string Heal = "Heal";
    public const string Pause = "Pause";
    public const string Shop = "Shop";

    /// <summary>Ends the speech line on show, as the skip button does; no key that fires or walks may drive it.</summary>
    public const string SkipLine = "SkipLine";

    /// <summary>Presses the selected button of a screen (Enter, Space, the pad's A).</summary>
    public const string Submit = "Submit";

    /// <summary>Goes back on a screen: closes the panel on top (Esc, Backspace, the pad's B).</summary>
    public const string Cancel = "Cancel";

    /// <summary>The on-screen button that opens the gun inventory; it has no key of its own.</summary>
    public const string GunInventory = "GunInventory";

    /// <summary>The axes, each read as a value from -1 to 1.</summary>
    public static readonly IReadOnlyList<string> Axes = [Horizontal, Vertical];

    /// <summary>The buttons the player's controls press.</summary>
    public static readonly IReadOnlyList<string> Buttons = [Fire, ChangeGun, Shield, Iteract, Heal, Pause, Shop, SkipLine];

    /// <summary>
    /// The buttons that work the screens. Screens and play do not listen at the same moment, so these may share keys
    /// with the buttons of play (Esc is both back and pause), but not with one another.
    /// </summary>
    public static readonly IReadOnlyList<string> MenuButtons = [Submit, Cancel];

    /// <summary>The buttons pressed by on-screen buttons only.</summary>
    public static readonly IReadOnlyList<string> OnScreenButtons = [Fire, GunInventory];
}
