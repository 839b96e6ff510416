namespace Quarrow.Game.Enemies;

/// <summary>Which cry and death sound an enemy plays; stored as its number in data.</summary>
public enum CreatureType
{
    human = 0,
    robot = 1,
}
