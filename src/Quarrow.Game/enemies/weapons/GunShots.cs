using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Enemies.Weapons;

/// <summary>
/// How a held gun of the <see cref="GunType"/> patterns makes its shots, shared by the enemies' and the companions'
/// guns: the bullet point is the gun's first child and shows the muzzle flash, and each pattern puts its shots there.
/// The guns keep their own timing and sounds, which differ between the two sides.
/// </summary>
public static class GunShots
{
    /// <summary>Pellets in one fan shot, numbered 1 to this.</summary>
    public const int FanPellets = 5;

    /// <summary>The gun's bullet point (its first child, if any) and that point's renderer, given the muzzle's sprite.</summary>
    public static (Transform? Point, SpriteRenderer? Renderer) BulletPoint(Transform gun, GameObject? muzzle)
    {
        var point = gun.ChildCount > 0 ? gun.GetChild(0) : null;
        var renderer = point?.GameObject.GetComponent<SpriteRenderer>();
        var flash = muzzle?.GetComponent<SpriteRenderer>();
        if (renderer != null && flash != null) renderer.Sprite = flash.Sprite;
        return (point, renderer);
    }

    /// <summary>
    /// Makes one firing's shots from <paramref name="template"/> at <paramref name="at"/>, facing its way: one shot,
    /// a numbered fan, or a beam held by the point so that it turns with the gun. Nothing without a template.
    /// </summary>
    public static void Fire(Component gun, GunType pattern, RigidBody? template, Transform at)
    {
        if (template == null) return;
        switch (pattern)
        {
            case GunType.gun:
                gun.Spawn(template, at.Position, at.Rotation);
                break;
            case GunType.shotGun:
                for (var n = 1; n <= FanPellets; n++)
                {
                    var pellet = gun.Spawn(template, at.Position, at.Rotation).GetComponent<Bullet>();
                    if (pellet != null) pellet.bulletNumber = n;
                }
                break;
            case GunType.laserGun:
                gun.Spawn(template, at.Position, at.Rotation, at);
                break;
        }
    }
}
