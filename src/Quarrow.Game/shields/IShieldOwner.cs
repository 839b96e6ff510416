namespace Quarrow.Game.Shields;

/// <summary>
/// Whoever wears a <see cref="Shield"/> on its own object or above it: the player, an enemy. A shield that breaks tells
/// its owner, which then goes unprotected by its own rule (the player's shield power goes off, an enemy stops being
/// invincible).
/// </summary>
public interface IShieldOwner
{
    void ShieldBroken();
}
