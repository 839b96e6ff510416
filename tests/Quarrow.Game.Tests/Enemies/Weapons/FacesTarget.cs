using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Enemies;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies.Weapons;

/// <summary>
/// What an enemy body does for its gun holder: it mirrors itself, children and all, to face the holder's target. The
/// holder's own mirroring is made to work under this one, so guns are tested as enemies carry them.
/// </summary>
public sealed class FacesTarget : Component
{
    protected override void OnFrame()
    {
        var holder = GetComponentInChildren<EnemyAttackController>();
        var target = holder?.targetPlayer;
        if (target == null) return;
        Transform.LocalScale = new Vector3(target.Position.X > Transform.Position.X ? 1f : -1f, 1f, 1f);
    }
}
