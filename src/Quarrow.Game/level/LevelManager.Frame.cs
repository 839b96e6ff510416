using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;
using Quarrow.Game.State;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    /// <summary>The health text's colour from <see cref="LowHealth"/> up.</summary>
    public static readonly Color HealthColor = new(191f / 255f, 214f / 255f, 110f / 255f, 213f / 255f);

    /// <summary>The health text turns to this colour below <see cref="LowHealth"/>.</summary>
    public static readonly Color LowHealthColor = new(1f, 0f, 0f, 1f);

    /// <summary>Health below this shows in <see cref="LowHealthColor"/>.</summary>
    public const int LowHealth = 40;

    // The texts written and the numbers they show: the display is refreshed every frame, and building the same
    // strings anew each frame would only feed the collector.
    private string? shownPoints;
    private int shownPointsValue;
    private readonly HealthTexts healthTexts = new();
    private Button? shieldButton;
    private bool shieldButtonLooked;

    protected override void OnFrame()
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null && state.shieldButtonOn && Simulation.Input().GetButtonDown(InputNames.Shield)) AcivateShield();
        PlaceSkipButton();
        // The key does what the skip button does, while the button shows and no screen holds the game.
        if (Simulation.Input().GetButtonDown(InputNames.SkipLine) && textSkipButton is { ActiveSelf: true } && Time.TimeScale != 0f) SkipPlayerText();
        if (state != null && ShieldButton is { } button) button.Interactable = state.shieldButtonOn;
        if (Time.TargetFrameRate != targetFrameRate) Time.TargetFrameRate = targetFrameRate;
        if (state == null) return;
        ShowGunShopButton(state);
        ShowPoints(state);
        ShowHealth();
        if (healthText != null) healthText.Color = state.healthPoints >= LowHealth ? HealthColor : LowHealthColor;
        FollowTheFight(state);
    }

    private Button? ShieldButton
    {
        get
        {
            if (!shieldButtonLooked)
            {
                shieldButtonLooked = true;
                shieldButton = shield?.GetComponent<Button>();
            }
            return shieldButton;
        }
    }

    private void ShowGunShopButton(GlobalControl state)
    {
        if (gunShopAnim == null) return;
        if (!state.weaponryOn)
        {
            gunShopAnim.GameObject.SetActive(false);
            return;
        }
        gunShopAnim.GameObject.SetActive(true);
        if (played) return;
        played = true;
        if (gunShopSound != null) PlayEffect(gunShopSound);
    }

    /// <summary>
    /// The minimap closes and the gun-shop button hides while a fight is on, and both come back after. With a companion
    /// in the level its fight counts too, while its object is active.
    /// </summary>
    private void FollowTheFight(GlobalControl state)
    {
        var enemyNear = attackController != null && attackController.IsEnemyAround;
        if (companionAttackController != null && !companionAttackController.IsDestroyed)
        {
            var fight = enemyNear || (companionAttackController.GameObject.ActiveInHierarchy && companionAttackController.IsEnemyAround);
            if (fight)
            {
                minimap?.Play("MinimapClose");
                if (state.weaponryOn) gunShopAnim?.Play("GunShopButtonHide");
            }
            else
            {
                if (minimap != null && minimap.GameObject.ActiveInHierarchy) minimap.Play("MinimapPopUp");
                if (state.weaponryOn) gunShopAnim?.Play("GunShopButtonShow");
            }
            return;
        }
        minimap?.Play(enemyNear ? "MinimapClose" : "MinimapPopUp");
        if (gunShopAnim != null && gunShopAnim.GameObject.ActiveInHierarchy) gunShopAnim.Play(enemyNear ? "GunShopButtonHide" : "GunShopButtonShow");
    }

    /// <summary>Writes the health as the decimal health, "/", the decimal maximum into <see cref="healthText"/>.</summary>
    public void ShowHealth()
    {
        var state = GlobalControl.Of(Simulation);
        if (healthText == null || state == null) return;
        healthText.Text = healthTexts.For(state.healthPoints, state.maxHealthPoints);
    }

    private void ShowPoints(GlobalControl state)
    {
        if (pointsText == null) return;
        if (shownPoints == null || state.xPoints != shownPointsValue)
        {
            shownPoints = state.xPoints.ToString(CultureInfo.InvariantCulture);
            shownPointsValue = state.xPoints;
        }
        pointsText.Text = shownPoints;
    }

    /// <summary>
    /// The health as it is shown. The killing hit may take the health below zero; the text stops at zero, since a
    /// negative health means nothing to the player.
    /// </summary>
    // Made as the one string shown, with no pieces to join.
    public static string HealthText(int health, int maximum) =>
        string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, health)}/{maximum}");

    private void PlayEffect(AudioClip clip)
    {
        var sound = SoundManager.Of(Simulation);
        if (sound == null) return;
        sound.RandomizeSfx(sound.One(clip));
    }
}
