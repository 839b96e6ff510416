using Quarrow.Engine;

namespace Quarrow.Game.Enemies;

/// <summary>
/// The gun holder of an enemy. It provides the enemy's target: the player's trigger object, the first object tagged
/// "PlayerTrigger" when the holder is created.
/// </summary>
public sealed class EnemyAttackController : Component
{
    public const string TargetTag = "PlayerTrigger";

    /// <summary>The current target; the enemy moves toward it and touches it.</summary>
    [NotData] public Transform? targetPlayer;

    protected override void OnCreated()
    {
        targetPlayer = Simulation.FindWithTag(TargetTag)?.Transform;
    }
}
