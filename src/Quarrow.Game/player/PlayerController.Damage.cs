using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Shields;
using Quarrow.Game.State;

namespace Quarrow.Game.Player;

public sealed partial class PlayerController
{
    // Bullets answered while they still touch one of the player's colliders: a shot that reaches the trigger, then the
    // feet (or the shield) enters once for each, and must hurt and push once. Shots are pooled, so each is remembered
    // for the use it was in.
    private readonly UseSet<Collider> handledBullets = new(8);
    private readonly List<Collider> ownColliders = new(4);

    /// <summary>Takes <paramref name="hitPoints"/> of health; callers check the shield first.</summary>
    public void hitPlayer(int hitPoints)
    {
        cameraControl?.ScreenShake(shakeAmount);
        playerBody?.GetComponent<HitFlash>()?.Flash();
        HealthBarAnimator()?.Play("HealthBarHitAnim");
        var sound = SoundManager.Of(Simulation);
        if (sound != null && playerHitSound != null && !SoundManager.IsBusy(sound.playerEfxSource2))
        {
            sound.RandomizePlayerSfx(sound.One(playerHitSound));
        }
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        var rest = state.healthPoints - hitPoints;
        state.healthPoints = rest;
        levelManager?.ShowHealth();
        if (rest <= 0) Die();
    }

    /// <summary>A broken shield ends the shield power; the player shows the shield again only when the power is raised anew.</summary>
    public void ShieldBroken()
    {
        if (GlobalControl.Of(Simulation) is { } state) state.playerInvincibleOn = false;
    }

    /// <summary>Ends the player: colliders off, the death effect once, facing like the body, and the object deactivated.</summary>
    public void Die()
    {
        HealthBarAnimator()?.Play("PlayerDead");
        isDead = true;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (createdInstance)
        {
            if (PlayerDeathVFX != null)
            {
                var effect = Spawn(PlayerDeathVFX, Transform.Position, Transform.Rotation);
                var facing = playerBody?.Transform.LocalScale;
                if (facing == new Vector3(-1f, 1f, 1f)) effect.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                else if (facing == Vector3.One) effect.Transform.LocalScale = Vector3.One;
            }
            createdInstance = false;
        }
        isDead = true;
        GameObject.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("GateMarker"))
        {
            other.GetComponent<Animator>()?.SetBool("isEnd", true);
        }
        if (!other.CompareTag(ShotReactions.SideOf(ShotReceiver.Player))) return;
        var bullet = other.GetComponent<Bullet>();
        if (bullet == null) return;
        if (!handledBullets.Add(other)) return;

        var shielded = GlobalControl.Of(Simulation) is { playerInvincibleOn: true };
        var reaction = ShotReactions.For(bullet.bulletType, ShotReceiver.Player, guarded: shielded);
        if (reaction.Slows) SlowDown();
        if (ShotReactions.Hurts(reaction, Random, ref createOnce)) Hit(bullet);
        ShotReactions.Finish(reaction, other);
        ShotReactions.KnockBack(myRigidBody, TriggerCentre(), other, bullet);
    }

    // A shot is pushed away from the middle of the trigger it struck. The trigger sits over the chest, above the feet
    // that the object's own position marks, so a shot from the left at chest height would otherwise push the player
    // down as much as away.
    private Vector3 TriggerCentre()
    {
        var trigger = GetComponent<CircleCollider>();
        if (trigger == null) return Transform.Position;
        return Transform.Position + new Vector3(trigger.Offset.X, trigger.Offset.Y, 0f);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!handledBullets.Contains(other)) return;
        var physics = this.Physics();
        foreach (var own in ownColliders)
        {
            if (physics.AreTouching(own, other)) return;
        }
        handledBullets.Remove(other);
    }

    private void Hit(Bullet bullet)
    {
        hitPlayer(bullet.HitPoints);
        var at = Transform.Position;
        var turn = Transform.Rotation;
        PopUps.Show(this, hitPoint, at, turn, PopUps.Damage(bullet.hitPoints));
        if (bloodVFX != null) Spawn(bloodVFX, at, turn);
    }

    private void SlowDown()
    {
        moveSpeed = SlowedSpeed;
        if (GameObject.ActiveInHierarchy) StartRoutine(SlowingDownPlayer());
    }

    /// <summary>Gives back the full walking speed after a slow-down; every slowing hit starts its own.</summary>
    public IEnumerator<Wait> SlowingDownPlayer()
    {
        yield return Wait.ForSeconds(SlowDownSeconds);
        if (GlobalControl.Of(Simulation) is { } state) moveSpeed = state.moveSpeed;
    }

    private Animator? HealthBarAnimator() => levelManager?.healthBar?.GetComponent<Animator>();
}
