using Quarrow.Engine;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// Which templates the engine's pool hands out again: the shots in flight, the objects they leave where they end, the
/// sparks, blasts and floating numbers. A fight makes and ends hundreds of these a second, and no other object keeps
/// a hold on one once it is gone. Beams are held by their gun and steer their impact object, so neither is pooled.
/// </summary>
public static class Recycling
{
    /// <summary>True for a template whose copies come and go by themselves.</summary>
    public static bool IsShortLived(GameObject template)
    {
        var bullet = template.GetComponent<Bullet>();
        if (bullet != null) return bullet.bulletType is not (BulletType.beamBullet or BulletType.enemyBeamBullet);
        return template.GetComponent<DestroyOverTime>() != null || template.GetComponent<HitPointText>() != null
            || template.GetComponent<Explotion>() != null;
    }

    /// <summary>Lets the simulation pool the short-lived templates.</summary>
    public static void Install(Simulation sim) => sim.Pool.Include(IsShortLived);
}
