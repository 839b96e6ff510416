using System.Numerics;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// Something an <see cref="Explotion"/> hurts, besides pushing it: an enemy, which takes the damage itself or lets its
/// raised shield take it. Anything else in reach is only pushed.
/// </summary>
public interface IBlastTarget
{
    /// <summary>Takes a blast of <paramref name="damage"/> that reached it at <paramref name="at"/>.</summary>
    void TakeBlast(int damage, Vector3 at, float rotation);
}
