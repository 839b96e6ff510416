using Quarrow.Engine;

namespace Quarrow.Game.Screens;

/// <summary>
/// The pause screen. So far only what the screenshot share needs of it: the dimmer with the menu's images and texts
/// below it, and the game logo that shows only on a shared picture. The menu itself comes with the screens.
/// </summary>
public sealed class PauseScreen : Component
{
    /// <summary>The dimmer; the pause menu's images and texts sit on it and below it.</summary>
    public GameObject? blackScreen;

    /// <summary>The game logo, an image hidden during play and shown on a shared screenshot.</summary>
    public GameObject? quarrowLogo;
}
