using Quarrow.Engine;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// Which templates the engine's pool hands out again: the shots in flight, the objects they leave where they end, the
/// sparks, blasts and floating numbers. A fight makes and ends hundreds of these a second, and no other object keeps
/// a hold on one once it is gone. A beam hangs under its gun's bullet point only while it lives, and lets go of its
/// impact object once that has gone (it checks the object's use), so beams are pooled like every other shot.
/// </summary>
public static class Recycling
{
    /// <summary>True for a template whose copies come and go by themselves.</summary>
    public static bool IsShortLived(GameObject template)
    {
        return template.GetComponent<Bullet>() != null || template.GetComponent<DestroyOverTime>() != null || template.GetComponent<HitPointText>() != null
            || template.GetComponent<Explotion>() != null;
    }

    /// <summary>Lets the simulation pool the short-lived templates, with spares kept ahead of a fight's demand.</summary>
    public static void Install(Simulation sim) => sim.Pool.Include(IsShortLived, sparesAhead: true);
}
