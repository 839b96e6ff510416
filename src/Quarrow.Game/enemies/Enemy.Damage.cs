using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Shields;
using Quarrow.Game.State;

namespace Quarrow.Game.Enemies;

public sealed partial class Enemy
{
    /// <summary>Each hit that does not kill widens the detection radius by this much.</summary>
    public const float AlertPerHit = 6f;

    /// <summary>Name of the station-object component a dead captain switches on.</summary>
    public const string InteractionComponentName = "IteractController";

    private readonly List<Collider> ownColliders = new(4);

    /// <summary>Takes <paramref name="damage"/>. The killing hit leaves the health as it was and makes a dead body.</summary>
    public void EnemyHit(int damage)
    {
        if (healthPoints - damage <= 0)
        {
            anim?.SetTrigger("didDie");
            var sound = SoundManager.Of(Simulation);
            var clip = creatureType == CreatureType.robot ? robotDie : die;
            if (sound != null && clip != null && !SoundManager.IsBusy(sound.efxSource)) sound.RandomizeSfx(sound.One(clip));
            if (enemyType == EnemyType.bossCaptain && objectToActivate != null) EnableInteraction(objectToActivate);
            Die();
            return;
        }
        healthPoints -= damage;
        detectPlayerRadius += AlertPerHit;
    }

    /// <summary>A broken shield leaves the enemy open to hits.</summary>
    public void ShieldBroken() => invincible = false;

    /// <summary>A blast hurts the enemy, or while it is invincible its raised shield, and shows the damage where it reached.</summary>
    public void TakeBlast(int damage, Vector3 at, float rotation)
    {
        var text = PopUps.Damage(damage);
        if (!invincible)
        {
            EnemyHit(damage);
            PopUp(hitPoint, at, rotation, text);
            if (bloodVFX != null) Spawn(bloodVFX, at, rotation);
            return;
        }
        var guard = GameObject.GetComponentInChildren<Shield>();
        if (guard == null) return;
        guard.ShieldHit(damage);
        PopUp(guard.hitPoint, at, rotation, text);
    }

    /// <summary>Makes the enemy a dead body: no colliders, no tag, no children, frozen on the floor layer; counts the kill and pays its points one time in two.</summary>
    public void Die()
    {
        invincible = false;
        ownColliders.Clear();
        GameObject.GetComponents(ownColliders);
        foreach (var c in ownColliders) c.Enabled = false;
        GameObject.Tag = GameObject.Untagged;
        var order = Random.Range(0, 2);
        if (spriteRenderer != null)
        {
            spriteRenderer.SortingLayerName = "WorldObjects";
            spriteRenderer.SortingOrder = order;
        }
        if (myRB != null) myRB.Constraints |= BodyConstraints.FreezePosition;
        isDead = true;
        if (Random.Range(1, 3) == 2)
        {
            levelManager?.AddPoints(points);
            PopUp(expriencePoint, Transform.Position, Transform.Rotation, "+" + Decimal(points) + " P");
        }
        levelManager?.AddDeadBody(deadBody);
        enemySpeed = 0f;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
    }

    /// <summary>Starts one touch; called by the attack animation. Nothing happens once the player and every companion are dead.</summary>
    public void Attack()
    {
        var playerDead = player != null && player.isDead;
        var companionAlive = companion != null && !companion.IsDead;
        if (playerDead && !companionAlive) return;
        var touch = FreeTouch();
        touch.Routine = RestartRoutine(touch.Routine, touch.Begin());
    }

    /// <summary>One touch on the current target: the player (or its raised shield), or a companion.</summary>
    public IEnumerator<Wait> WaitAndTouch() => new TouchSequence(this).Begin();

    // The attack clip starts a touch every cycle, and cycles may overlap: each touch runs in a sequence and routine
    // object of its own, taken again once its last touch is over.
    private readonly List<TouchSequence> touches = new(2);

    private TouchSequence FreeTouch()
    {
        foreach (var t in touches)
        {
            if (t.Routine is not { IsRunning: true }) return t;
        }
        var touch = new TouchSequence(this);
        touches.Add(touch);
        return touch;
    }

    /// <summary>What a touch does at once; true when it was on the player, whose touch ends after a pause.</summary>
    private bool TouchNow()
    {
        var t = enemyAttackController?.targetPlayer;
        var damage = hitPoints;
        if (t == null) return false;
        var touchedPlayer = t.GameObject.GetComponent<PlayerController>();
        if (touchedPlayer != null)
        {
            var state = GlobalControl.Of(Simulation);
            if (state == null || !state.playerInvincibleOn)
            {
                TouchSound();
                player?.hitPlayer(damage);
                PopUp(hitPoint, t.Position, t.Rotation, PopUps.Damage(damage));
                if (bloodVFX != null) Spawn(bloodVFX, t.Position, t.Rotation);
            }
            else
            {
                var guard = t.GameObject.GetComponentInChildren<Shield>();
                if (guard != null && guard.IsActiveAndEnabled)
                {
                    TouchSound();
                    guard.ShieldHit(damage);
                    PopUp(guard.hitPoint, Transform.Position, Transform.Rotation, PopUps.Damage(damage));
                }
            }
            return true;
        }
        var mate = t.GameObject.GetComponent<ICompanionTarget>();
        if (mate != null)
        {
            TouchSound();
            mate.hitCompanion(damage);
            PopUp(hitPoint, t.Position, t.Rotation, PopUps.Damage(damage));
            if (bloodVFX != null) Spawn(bloodVFX, t.Position, t.Rotation);
        }
        return false;
    }

    private void TouchSound()
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null || attack == null) return;
        if (!SoundManager.IsBusy(sound.enemyEfxSource)) sound.RandomizeEnemySfx(sound.One(attack));
        else if (!SoundManager.IsBusy(sound.enemyEfxSource2)) sound.RandomizeEnemySfx2(sound.One(attack));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("PlayerTrigger"))
        {
            anim?.SetBool("isAttacking", true);
            return;
        }
        if (!other.CompareTag(ShotReactions.SideOf(ShotReceiver.Enemy))) return;
        var b = other.GetComponent<Bullet>();
        if (b == null) return;
        var reaction = ShotReactions.For(b.bulletType, ShotReceiver.Enemy, guarded: invincible);
        if (ShotReactions.Hurts(reaction, Random, ref createOnce)) Hit(b);
        ShotReactions.Finish(reaction, other);
        ShotReactions.KnockBack(myRB, Transform.Position, other, b);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("PlayerTrigger")) anim?.SetBool("isAttacking", true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("PlayerTrigger")) anim?.SetBool("isAttacking", false);
    }

    private void Hit(Bullet b)
    {
        EnemyHit(b.hitPoints);
        PopUp(hitPoint, Transform.Position, Transform.Rotation, PopUps.Damage(b.hitPoints));
        if (bloodVFX != null) Spawn(bloodVFX, Transform.Position, Transform.Rotation);
    }

    /// <summary>Copies a pop-up template at a place and writes its text; a missing template shows nothing.</summary>
    internal GameObject? PopUp(GameObject? template, Vector3 at, float rotation, string text) => PopUps.Show(this, template, at, rotation, text);

    internal static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The station object's interaction belongs to the dialogue side, which enemies do not depend on: it is found by
    /// its component name and switched on like any component.
    /// </summary>
    private static void EnableInteraction(GameObject target)
    {
        foreach (var c in target.Components)
        {
            if (c.GetType().Name == InteractionComponentName)
            {
                c.Enabled = true;
                return;
            }
        }
    }
}
