using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Shields;

/// <summary>
/// An energy shield with its own trigger and health, worn by the player (shown while the shield power is on) or by an
/// enemy (shown while it is invincible). Shots of the other side that touch it are absorbed by their kind. The hit that
/// would bring it to zero breaks it: its owner loses the protection at once, and half a second later the shield goes
/// out with its health full again for the next time its owner raises it. The owner is whatever above the shield says
/// it wears one (<see cref="IShieldOwner"/>); the shield knows nothing more of it.
/// </summary>
public sealed class Shield : Component
{
    /// <summary>Seconds between the break and the shield going out.</summary>
    public const float BreakSeconds = 0.5f;

    /// <summary>Current health; the scene's value is the full health.</summary>
    public int healthPoints;

    /// <summary>Full health, restored after a break.</summary>
    [NotData] public int startHealthPoints;

    /// <summary>The first animator on the shield or below it; plays "ShieldDestroy" on a break.</summary>
    [NotData] public Animator? anim;

    /// <summary>Floating damage number.</summary>
    public GameObject? hitPoint;

    /// <summary>The latest chance roll of a shot that hurts only sometimes.</summary>
    [NotData] public int createOnce;

    private bool inTouch;

    protected override void OnFirstFrame()
    {
        startHealthPoints = healthPoints;
        anim = GameObject.GetComponentInChildren<Animator>();
    }

    /// <summary>Takes <paramref name="hitPoints"/> damage; a hit that would leave nothing breaks the shield instead.</summary>
    public void ShieldHit(int hitPoints)
    {
        if (healthPoints - hitPoints > 0)
        {
            healthPoints -= hitPoints;
            return;
        }
        anim?.Play("ShieldDestroy");
        // The shot that breaks the shield is spent on it. Its touch is also reported to the owner, whose body the ring
        // belongs to, right after this; the owner keeps its protection until that report is over.
        if (inTouch && GameObject.ActiveInHierarchy) StartRoutine(ReleaseOwnerAfterTouch());
        else ReleaseOwner();
        if (GameObject.ActiveInHierarchy) StartRoutine(DisableShield());
    }

    private void ReleaseOwner() => GetComponentInParent<IShieldOwner>()?.ShieldBroken();

    private IEnumerator<Wait> ReleaseOwnerAfterTouch()
    {
        yield return Wait.ForSeconds(0f);
        ReleaseOwner();
    }

    /// <summary>Switches the broken shield off after <see cref="BreakSeconds"/> and makes it whole again.</summary>
    public IEnumerator<Wait> DisableShield()
    {
        yield return Wait.ForSeconds(BreakSeconds);
        GameObject.SetActive(false);
        healthPoints = startHealthPoints;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        inTouch = true;
        try
        {
            // Shots of both sides, one check after the other: a shield stops whichever side it faces.
            if (other.CompareTag(ShotReactions.SideOf(ShotReceiver.ShieldAgainstPlayerShots))) Take(other, ShotReceiver.ShieldAgainstPlayerShots);
            if (other.CompareTag(ShotReactions.SideOf(ShotReceiver.ShieldAgainstEnemyShots))) Take(other, ShotReceiver.ShieldAgainstEnemyShots);
        }
        finally
        {
            inTouch = false;
        }
    }

    private void Take(Collider other, ShotReceiver side)
    {
        var b = other.GetComponent<Bullet>();
        if (b == null) return;
        var reaction = ShotReactions.For(b.bulletType, side);
        if (ShotReactions.Hurts(reaction, Random, ref createOnce)) Hit(b);
        ShotReactions.Finish(reaction, other);
    }

    private void Hit(Bullet b)
    {
        ShieldHit(b.HitPoints);
        PopUps.Show(this, hitPoint, Transform.Position, Transform.Rotation, PopUps.Damage(b.hitPoints));
    }
}
