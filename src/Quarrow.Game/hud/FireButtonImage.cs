using Quarrow.Engine;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Hud;

/// <summary>
/// Marks the picture of the on-screen fire button and holds its two faces. The station objects find it by type: they
/// show <see cref="iteractImage"/> while one of them offers itself to the player, and <see cref="attackImage"/>
/// otherwise, and play "UI_UpdateAnimation" on the button's animator at each change. It does nothing by itself.
/// </summary>
public sealed class FireButtonImage : Component
{
    /// <summary>The face of the button while it uses the station object in reach.</summary>
    public Sprite? iteractImage;

    /// <summary>The face of the button while it fires the gun.</summary>
    public Sprite? attackImage;
}
