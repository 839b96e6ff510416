using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Timing;
using Quarrow.Game.Enemies;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

/// <summary>
/// An energy shield with its own health, on the player or on an enemy. A hit that would take its health to zero breaks
/// it: the owner loses its protection and the shield goes away half a second later, whole again for next time.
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

    public IEnumerator<Wait> DisableShield()
    {
        yield return Wait.ForSeconds(0.5f);
        GameObject.SetActive(false);
        healthPoints = startHealthPoints;
    }
}
