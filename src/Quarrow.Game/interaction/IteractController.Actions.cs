/*
 * Carries out what happens when the player uses an object in the level: opening containers,
 * unlocking doors, talking, and taking guns, health and boosts. Many actions split in two: steps
 * that repeat on each press stand outside Once, and the part that must not repeat is a lambda
 * passed to it, guarded by the shared flag iteractionObjectIsActive. Gains that outlast the object
 * go to the GlobalControl state, and pick-ups that take effect finish with Consume. A gun already
 * owned, full health or a shield already on returns before Once, so the flag stays clear and the
 * object remains usable.
 */
using System.Globalization;
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Interaction;

/// <summary>
/// The action of each kind. "Once" in the comments marks steps that run only the first time the object is used since
/// its arrow was last shown; they set <see cref="iteractionObjectIsActive"/>.
/// </summary>
public sealed partial class IteractController
{
    /// <summary>
    /// The animator is addressed by these strings, so each must match a parameter or state name in
    /// the animation data; renaming one here alone breaks the link.
    /// </summary>
    public const string OpenedParameter = "isOpened";
    public const string CaptainsLogState = "CaptainsLogAnim";
    public const string HealthBarHealState = "HealthBarHealthAnim";
    public const string PointsTextState = "UIText_UpdateAnimation";
    public const string DropSortingLayer = "WorldObjects";
    public const int DropSortingOrder = 2;
    public const float DropScale = 0.8f;

    /// <summary>Points an XP pack gives.</summary>
    public const int XpPackPoints = 300;

    /// <summary>The active gun's pause between shots is divided by this.</summary>
    public const float FireRateFactor = 1.5f;

    /// <summary>Walking speed a speed booster adds, in units a second.</summary>
    public const float SpeedStep = 0.22f;

    /// <summary>
    /// Keys handed to Locale.Text, not the words shown; the floating text is whatever the current
    /// language holds under them.
    /// </summary>
    public const string FireRateTextKey = "firerate";
    public const string SpeedTextKey = "speedinc";

    /// <summary>Runs <paramref name="step"/> only on the first use since the arrow showed.</summary>
    private void Once(Action step)
    {
        // The flag is set only after the step has run, so a step that throws leaves the object
        // unused. A return inside a step leaves just the lambda, and the flag is still set: an
        // empty locker counts as opened.
        if (iteractionObjectIsActive) return;
        step();
        iteractionObjectIsActive = true;
    }

    // Lockers and boxes: open every time they are pressed, drop their content once.
    private void OpenContainer(float dropRotation)
    {
        // These steps run on every press, so a locker pressed again replays its sound but drops
        // nothing more.
        DeactivateArrow();
        anim?.SetBool(OpenedParameter, true);
        hasBeenUsed = true;
        Play(boxOpenSound);
        Once(() =>
        {
            if (objectInLocker == null) return;
            var drop = Spawn(objectInLocker, Transform.Position, dropRotation);
            drop.Transform.LocalScale = new Vector3(DropScale, DropScale, DropScale);
            // The drop is drawn on a fixed layer and order, whatever its template says. Only the
            // first renderer found is changed, so a drop made of several pictures keeps the others
            // as they were.
            var picture = drop.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (picture == null) return;
            picture.SortingLayerName = DropSortingLayer;
            picture.SortingOrder = DropSortingOrder;
        });
    }

    // Computers and the consoles that only tell something.
    private void UseConsole() => Once(() =>
    {
        ShowMessage();
        HideSpeechBubble();
        SwitchObjects();
        hasBeenUsed = true;
        Play(computerSound);
        DeactivateArrow();
        ShootingWithDelay();
    });

    // Door consoles and the warden terminal: unlock every door of their number.
    private void UnlockDoors()
    {
        // Everything before Once repeats on each press; unlocking must not, since each pass would
        // spawn another marker on every matching door.
        HideSpeechBubble();
        SwitchObjects();
        hasBeenUsed = true;
        GetComponentInChildren<ComputerMapMarker>(includeInactive: true)?.GameObject.SetActive(false);
        Play(computerSound);
        Once(() =>
        {
            foreach (var door in Simulation.FindObjectsOfType<Gates>())
            {
                // Several doors may share a number, and one console then unlocks them all; the
                // loop does not stop at the first match.
                if (door.gateNumber != gateToOpen) continue;
                door.gateLocked = false;
                if (door.gateMarker == null) continue;
                // Placed at the door and then made its child, so it belongs to the door from then
                // on. Switching it on makes it show even if the template is kept inactive.
                var marker = Spawn(door.gateMarker, door.Transform.Position, 0f);
                marker.Transform.SetParent(door.Transform);
                marker.SetActive(true);
            }
            ShowMessage();
            DeactivateArrow();
            ShootingWithDelay();
        });
    }

    private void OpenWeaponShop() => Once(() =>
    {
        ShowMessage();
        HideSpeechBubble();
        Play(weaponryComputerSound);
        DeactivateArrow();
        ShootingWithDelay();
        if (GlobalControl.Of(Simulation) is { } state) state.weaponryOn = true;
        SwitchObjects();
        hasBeenUsed = true;
    });

    private void ReadCaptainLog() => Once(() =>
    {
        Play(weaponryComputerSound);
        anim?.Play(CaptainsLogState);
        ShowMessage();
        HideSpeechBubble();
        DeactivateArrow();
        ShootingWithDelay();
        if (player != null) player.finalMonolog = true;
        hasBeenUsed = true;
    });

    // Its message shows again on every press while the player stays.
    private void ShowEasterEgg()
    {
        ShowMessage();
        hasBeenUsed = true;
        Once(() =>
        {
            DeactivateArrow();
            ShootingWithDelay();
        });
    }

    private void TryLockedDoor()
    {
        HideSpeechBubble();
        Once(() =>
        {
            Play(gates?.locked);
            ShowMessage();
            DeactivateArrow();
            ShootingWithDelay();
        });
    }

    private void RecruitCompanion()
    {
        HideSpeechBubble();
        Once(() =>
        {
            Play(player?.companionCall);
            DeactivateArrow();
            if (companion != null) companion.readyToGo = true;
            var state = GlobalControl.Of(Simulation);
            // A companion already listed as available is not set again. An index outside the list
            // reads as not available.
            if (state != null && !Flag(state.companionsAvailable, whichComp)) levelManager?.SetCompanion(whichComp);
            // Disabling the component does not cut the step short: the lines below still run in
            // this same call.
            Enabled = false;
            ShootingWithDelay();
            playerText?.TalkToCompanion();
            SwitchObjects();
        });
    }

    // Not marked used: coming back shows the arrow again.
    private void MournCompanion()
    {
        HideSpeechBubble();
        Once(() =>
        {
            DeactivateArrow();
            ShootingWithDelay();
            playerText?.TalkToDeadCompanion();
        });
    }

    private void PickUpGun()
    {
        var state = GlobalControl.Of(Simulation);
        // Checked before Once, so pressing again repeats the remark and the gun is left lying.
        // Without a global state the check is skipped and the gun is taken.
        if (state != null && Flag(state.gunsAvailable, whichGun))
        {
            DeactivateArrow();
            playerText?.AlreadyHaveThisGun();
            return;
        }
        Once(() =>
        {
            Play(gunPickUpSound);
            GunInventoryButton()?.Play(ButtonUpdateState);
            DeactivateArrow();
            inventoryManager?.SetGunActive(whichGun);
            inventoryManager?.ActivateGuns(whichGun);
            Consume();
        });
    }

    private void UseFirstAidKit()
    {
        var state = GlobalControl.Of(Simulation);
        // Healing needs the stored health, so without a state nothing happens and the kit is kept.
        if (state == null) return;
        if (state.healthPoints >= state.maxHealthPoints)
        {
            // The kit stays for later.
            DeactivateArrow();
            playerText?.AlreadyHealthy();
            return;
        }
        Play(player?.healSound);
        Once(() =>
        {
            DeactivateArrow();
            // Above zero here, because full health returned earlier. With 80 of 100 and a kit of
            // 30, room is 20: the text says "+20" and health becomes 100. With 50 of 100 the whole
            // 30 fits, giving 80.
            var room = state.maxHealthPoints - state.healthPoints;
            if (healthPointsToAdd < room)
            {
                state.healthPoints += healthPointsToAdd;
                FloatingText(Plus(healthPointsToAdd));
                PlayHealthBarHeal();
            }
            else
            {
                FloatingText(Plus(room));
                state.healthPoints = state.maxHealthPoints;
            }
            Consume();
        });
    }

    private void ExtendHealth()
    {
        Play(player?.healSound);
        Once(() =>
        {
            DeactivateArrow();
            if (GlobalControl.Of(Simulation) is { } state)
            {
                // Both values rise by the same amount, so the missing health stays the same: 80 of
                // 100 extended by 20 becomes 100 of 120.
                state.maxHealthPoints += healthPointsToExtend;
                state.healthPoints += healthPointsToExtend;
            }
            FloatingText(Plus(healthPointsToExtend));
            PlayHealthBarHeal();
            Consume();
        });
    }

    private void PickUpShield()
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null && state.shieldButtonOn)
        {
            DeactivateArrow();
            playerText?.AlreadyWithShield();
            return;
        }
        Play(player?.pickUpSound);
        Once(() =>
        {
            DeactivateArrow();
            ShieldButton()?.Play(ButtonUpdateState);
            if (state != null) state.shieldButtonOn = true;
            Consume();
        });
    }

    private void PickUpPoints()
    {
        Play(player?.pickUpSound);
        Once(() =>
        {
            DeactivateArrow();
            if (GlobalControl.Of(Simulation) is { } state) state.xPoints += XpPackPoints;
            levelManager?.pointsText?.GetComponent<Animator>()?.Play(PointsTextState);
            FloatingText("XP +" + XpPackPoints.ToString(CultureInfo.InvariantCulture));
            Consume();
        });
    }

    private void RaiseFireRate()
    {
        Play(player?.pickUpSound);
        Once(() =>
        {
            DeactivateArrow();
            var gun = ActiveGun();
            // Dividing shortens the pause, and boosts compound: 0.45 s becomes 0.3 s, then 0.2 s.
            // Only the gun held at this moment gains; the others keep their pace.
            if (gun != null) gun.timeBetweenShots /= FireRateFactor;
            FloatingText(Locale.Text(FireRateTextKey));
            Consume();
        });
    }

    private void RaiseSpeed()
    {
        Play(player?.pickUpSound);
        Once(() =>
        {
            DeactivateArrow();
            if (GlobalControl.Of(Simulation) is { } state) state.moveSpeed += SpeedStep;
            // The player takes the stored speed only when a level starts; the boost is felt at once.
            if (player != null) player.moveSpeed += SpeedStep;
            FloatingText(Locale.Text(SpeedTextKey));
            Consume();
        });
    }

    /// <summary>The gun the player holds now: the equipped one of the inventory.</summary>
    private Player.Guns.Gun? ActiveGun()
    {
        if (inventoryManager == null) return null;
        // With no state the first gun is assumed; an index outside the list gives null rather than
        // an exception.
        var index = GlobalControl.Of(Simulation)?.activatedGun ?? 0;
        if (index < 0 || index >= inventoryManager.guns.Count) return null;
        var holder = inventoryManager.guns[index];
        // The gun component may sit on the holder itself or on a child, which is searched even
        // while inactive.
        return holder.GetComponent<Player.Guns.Gun>() ?? holder.GetComponentInChildren<Player.Guns.Gun>(includeInactive: true);
    }

    private void PlayHealthBarHeal() => levelManager?.healthBar?.GetComponent<Animator>()?.Play(HealthBarHealState);

    private static string Plus(int amount) => "+" + amount.ToString(CultureInfo.InvariantCulture);

    // A list shorter than the index counts the entry as clear, as the inventory does.
    private static bool Flag(bool[] flags, int index) => index >= 0 && index < flags.Length && flags[index];
}
