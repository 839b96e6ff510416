using Quarrow.Game.Player;

namespace Quarrow.Game.Enemies;

/// <summary>A companion as an enemy's touch sees it: it can be hurt, and a dead one is no reason to attack.</summary>
public interface ICompanionTarget : IMortal
{
    void hitCompanion(int hitPoints);
}
