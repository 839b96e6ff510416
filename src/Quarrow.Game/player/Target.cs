using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Player;

/// <summary>
/// A point the camera glides toward while the player is within <see cref="Reach"/> units of it; a marker on a creature
/// that has died no longer counts. Switching the component off takes the marker out of the camera's choice.
/// </summary>
public sealed class Target : Component
{
    /// <summary>How near the player must be, in units, for the marker to count.</summary>
    public const float Reach = 8f;

    /// <summary>The marker counts this frame.</summary>
    [NotData] public bool isTarget;

    [NotData] public PlayerController? player;

    /// <summary>The creature on the marker's own object, if it is one.</summary>
    [NotData] public IMortal? currentEnemy;

    protected override void OnFirstFrame()
    {
        player = Simulation.FindObjectOfType<PlayerController>();
        currentEnemy = GetComponent<IMortal>();
    }

    protected override void OnFrame()
    {
        isTarget = player != null && !player.IsDestroyed && Vector3.Distance(player.Transform.Position, Transform.Position) <= Reach;
        if (currentEnemy != null && currentEnemy.IsDead) isTarget = false;
    }
}
