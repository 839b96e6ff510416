namespace Quarrow.Game.Player;

/// <summary>A creature that can die; a camera marker on a dead one is ignored.</summary>
public interface IMortal
{
    bool IsDead { get; }
}
