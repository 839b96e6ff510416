using Quarrow.Engine;

namespace Quarrow.Game.Player.Guns;

/// <summary>Marks the image of the inventory button; the gun being equipped puts its own picture on it.</summary>
public sealed class GunIventoryImage : Component
{
}
