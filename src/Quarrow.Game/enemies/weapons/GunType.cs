namespace Quarrow.Game.Enemies.Weapons;

/// <summary>How an enemy gun fires. Stored as its number in data.</summary>
public enum GunType
{
    /// <summary>One shot at the bullet point.</summary>
    gun = 0,
    /// <summary>A fan of five pellets numbered 1 to 5.</summary>
    shotGun = 1,
    /// <summary>One beam held by the bullet point, so it follows the gun as it turns.</summary>
    laserGun = 2,
}
