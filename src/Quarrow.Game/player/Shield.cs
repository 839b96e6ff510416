using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// An energy shield with its own health, on the player or on an enemy. A hit that would take its health to zero breaks
/// it: the owner loses its protection and the shield goes away half a second later, whole again for next time. An
/// enemy's shield stops the player's shots, the player's stops the enemies'.
/// </summary>
public sealed class Shield : Component
{
    /// <summary>Current shield health.</summary>
    public int healthPoints;
    [NotData] public int startHealthPoints;
    [NotData] public Animator? anim;
    /// <summary>Template of the damage number shown where the shield is hit.</summary>
    public GameObject? hitPoint;
    [NotData] public int createOnce;

    protected override void OnFirstFrame()
    {
        startHealthPoints = healthPoints;
        anim = GetComponentInChildren<Animator>();
    }

    /// <summary>Takes <paramref name="hitPoints"/>; the breaking hit leaves the health as it was.</summary>
    public void ShieldHit(int hitPoints)
    {
        if (healthPoints - hitPoints > 0)
        {
            healthPoints -= hitPoints;
            return;
        }
        anim?.Play("ShieldDestroy");
        var owner = GetComponentInParent<Enemy>();
        if (owner != null) owner.invincible = false;
        if (GetComponentInParent<PlayerController>() != null && GlobalControl.control != null) GlobalControl.control.playerInvincibleOn = false;
        if (GameObject.ActiveInHierarchy) StartRoutine(DisableShield());
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var b = other.GetComponent<Bullet>();
        if (b == null) return;
        if (other.CompareTag(Bullet.PlayerSideTag))
        {
            switch (b.bulletType)
            {
                case BulletType.bullet:
                case BulletType.shotgunBullet:
                case BulletType.flacBulletPiece:
                case BulletType.sinBullet:
                    Hit(b);
                    Destroy(other.GameObject);
                    break;
                case BulletType.railgunBullet:
                case BulletType.flameBullet:
                    Chance(b, 4);
                    Destroy(other.GameObject);
                    break;
                case BulletType.rocket:
                case BulletType.guidedRocket:
                    Destroy(other.GameObject);
                    break;
                case BulletType.beamBullet:
                    Hit(b);
                    other.Enabled = false;
                    break;
            }
        }
        if (other.CompareTag(Bullet.EnemySideTag))
        {
            switch (b.bulletType)
            {
                case BulletType.bullet:
                case BulletType.shotgunBullet:
                case BulletType.enemyGuidedRocket:
                case BulletType.chemistryBossBullet:
                    Hit(b);
                    Destroy(other.GameObject);
                    break;
                case BulletType.railgunBullet:
                case BulletType.flameBullet:
                    Chance(b, 4);
                    Destroy(other.GameObject);
                    break;
                case BulletType.engineerBossBullet:
                    Chance(b, 10);
                    Destroy(other.GameObject);
                    break;
                case BulletType.enemyBeamBullet:
                    Hit(b);
                    other.Enabled = false;
                    break;
            }
        }
    }

    /// <summary>Hits when a whole number drawn below <paramref name="bound"/> (from 1) comes up 2.</summary>
    private void Chance(Bullet b, int bound)
    {
        createOnce = Random.Range(1, bound);
        if (createOnce == 2) Hit(b);
    }

    private void Hit(Bullet b)
    {
        ShieldHit(b.HitPoints);
        if (hitPoint == null) return;
        var number = Spawn(hitPoint, Transform.Position, Transform.Rotation);
        var text = number.GetComponentInChildren<TextMesh>(includeInactive: true);
        if (text != null) text.Text = "-" + b.hitPoints.ToString(CultureInfo.InvariantCulture);
    }

    public IEnumerator<Wait> DisableShield()
    {
        yield return Wait.ForSeconds(0.5f);
        GameObject.SetActive(false);
        healthPoints = startHealthPoints;
    }
}
