using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.Interaction;
using Quarrow.Game.Projectiles;
using Quarrow.Game.State;

namespace Quarrow.Game.Companions;

public sealed partial class Companion
{
    private readonly List<AudioClip> oneClip = new(1);
    private readonly List<Collider> ownColliders = new(4);

    // What an enemy shot does is the companion column of the shot table; the player's shield power guards the
    // companions against the two boss shots only.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ShotReactions.SideOf(ShotReceiver.Companion))) return;
        var b = other.GetComponent<Bullet>();
        if (b == null) return;
        var guarded = GlobalControl.Of(Simulation) is { playerInvincibleOn: true };
        var reaction = ShotReactions.For(b.bulletType, ShotReceiver.Companion, guarded);
        if (ShotReactions.Hurts(reaction, Random, ref createOnce)) Hit(b);
        ShotReactions.Finish(reaction, other);
        ShotReactions.KnockBack(myRB, Transform.Position, other, b);
    }

    private void Hit(Bullet b)
    {
        hitCompanion(b.hitPoints);
        var at = Transform.Position;
        if (hitPoint != null)
        {
            var number = Spawn(hitPoint, at, Transform.Rotation);
            var text = number.GetComponentInChildren<TextMesh>(includeInactive: true);
            if (text != null) text.Text = "-" + b.hitPoints.ToString(CultureInfo.InvariantCulture);
        }
        if (bloodVFX != null) Spawn(bloodVFX, at, Transform.Rotation);
    }

    /// <summary>
    /// Takes <paramref name="hitPoints"/> of damage. The killing hit leaves the health as it was and makes the
    /// companion a dead body; any other hit is written to the state object too, so the next level starts from it.
    /// </summary>
    public void hitCompanion(int hitPoints)
    {
        // An enemy's touch may land on a body that has just fallen; it dies once.
        if (isDead) return;
        var sound = SoundManager.Of(Simulation);
        if (sound != null && companionHitSound != null && !SoundManager.IsBusy(sound.companionEfxSource))
        {
            oneClip.Clear();
            oneClip.Add(companionHitSound);
            sound.RandomizeCompanionSfx(oneClip);
        }
        var left = healthPoints - hitPoints;
        if (left <= 0)
        {
            anim?.SetTrigger("didDie");
            if (GetComponent<Engine.Audio.AudioSource>() is { } voice)
            {
                voice.Clip = companionDie;
                voice.Play();
            }
            Die();
            playerText?.DeadCompanion();
            return;
        }
        healthPoints = left;
        var state = GlobalControl.Of(Simulation);
        if (state != null && CompanionHealth.IsSlot(whichCompanion)) state.compHealthPoints[whichCompanion] = left;
    }

    /// <summary>
    /// Makes the companion a dead body for good: no colliders or tag, frozen, only its body left showing, its slot
    /// cleared so later levels go without it, and its interaction turned into the dead body's.
    /// </summary>
    public void Die()
    {
        ownColliders.Clear();
        GameObject.GetComponents(ownColliders);
        foreach (var c in ownColliders) c.Enabled = false;
        GameObject.Tag = GameObject.Untagged;
        if (bodyRenderer != null) bodyRenderer.SortingOrder = Random.Range(0, 3);
        if (myRB != null) myRB.Constraints |= BodyConstraints.FreezePosition;
        isDead = true;
        speed = 0f;
        for (var i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetActive(false);
        if (companionBody != null)
        {
            companionBody.SetActive(true);
            if (companionBody.GetComponent<Collider>() is { } bodyCollider) bodyCollider.Enabled = false;
        }
        levelManager?.DeleteCompanion(whichCompanion);
        if (iteractController != null)
        {
            iteractController.Enabled = true;
            iteractController.iteractObject = IteractController.IteractObject.companionDeadBody;
        }
    }
}
