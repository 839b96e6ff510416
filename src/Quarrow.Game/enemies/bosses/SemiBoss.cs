using Quarrow.Engine;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>Marks a tougher enemy that is not a boss; level designers use it to find them, the game does not.</summary>
public sealed class SemiBoss : Component
{
}
