namespace Quarrow.Game.Player.Guns;

public sealed partial class Gun
{
    /// <summary>How a gun fires its projectile template. Stored as its number in data.</summary>
    public enum GunType
    {
        /// <summary>One projectile a shot.</summary>
        gun = 0,
        /// <summary>Five pellets, numbered 1 to 5, that fan out by their numbers.</summary>
        shotGun = 1,
        /// <summary>A beam that stays attached to the muzzle and turns with the gun.</summary>
        laserGun = 2,
        /// <summary>Two pellets, numbers 2 and 4: the narrow pair of the fan.</summary>
        lightShotGun = 3,
    }
}
