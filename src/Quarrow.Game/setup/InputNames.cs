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

    /// <summary>The on-screen button that opens the gun inventory; it has no key of its own.</summary>
    public const string GunInventory = "GunInventory";

    /// <summary>The axes, each read as a value from -1 to 1.</summary>
    public static readonly IReadOnlyList<string> Axes = [Horizontal, Vertical];

    /// <summary>The buttons the player's controls press.</summary>
    public static readonly IReadOnlyList<string> Buttons = [Fire, ChangeGun, Shield, Iteract, Heal, Pause, Shop];

    /// <summary>The buttons pressed by on-screen buttons only.</summary>
    public static readonly IReadOnlyList<string> OnScreenButtons = [Fire, GunInventory];
}
