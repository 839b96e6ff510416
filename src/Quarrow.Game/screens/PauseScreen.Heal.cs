using Quarrow.Game.Ads;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

public sealed partial class PauseScreen
{
    public const string HealLogLine = "显示可以加血的界面=================";
    public const string HealVideoLogLine = "看视频加血================";
    public const string NoPointsKey = "no_points";
    public const string AlreadyFullKey = "heal_full";

    /// <summary>Health a heal gives, and the points a heal for points costs.</summary>
    public const int HealAmount = 200;
    public const int HealPrice = 200;

    /// <summary>Opens the heal panel, or closes it when it is up. The bottom bar keeps working meanwhile.</summary>
    public void ShowHealBar()
    {
        Log.Info(HealLogLine);
        if (healBarShowed)
        {
            GoBackFromHeal();
            return;
        }
        healScreenActive = true;
        overlay?.TopButtons.Enable(false);
        overlay?.BottomButtons.Enable(true);
        ButtonSound();
        overlay?.ShowDimmer();
        Time.TimeScale = 0f;
        HideDescription();
        Panels.Play(bottomAnim, ScreenStates.BottomBarOut);
        healBar?.SetActive(true);
        Panels.Play(healBarAnim, ScreenStates.PanelIn);
        healBarShowed = true;
        Panels.Focus(healBar);
    }

    /// <summary>Closes the heal panel; a second call in the same frame (the back input and a click) finds it closed.</summary>
    public void GoBackFromHeal()
    {
        if (!healBarShowed && !healScreenActive) return;
        healScreenActive = false;
        overlay?.TopButtons.Enable(true);
        overlay?.BottomButtons.Enable(true);
        ButtonSound();
        Time.TimeScale = 1f;
        inGameButtonsBottom?.SetActive(true);
        Panels.Play(bottomAnim, ScreenStates.BottomBarIn);
        Panels.Play(healBarAnim, ScreenStates.PanelOut);
        HideDescription();
        Panels.Play(HealthBarAnimator(), ScreenStates.HealthBarHit);
        healBarShowed = false;
        Panels.Leave(blackScreen);
        overlay?.HideDimmer();
    }

    /// <summary>
    /// Heals for <see cref="HealPrice"/> points. Refused without the points, with no health left, or at full health:
    /// the points would buy nothing then, so they are kept and the line says why.
    /// </summary>
    public void HealWithPoints()
    {
        ButtonSound();
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        var full = state.healthPoints >= state.maxHealthPoints;
        if (state.healthPoints >= 1 && !full && state.xPoints >= HealPrice)
        {
            PlayOwn(buySoundSuccess);
            HealWithAd();
            state.xPoints -= HealPrice;
            Heal(state);
            return;
        }
        if (state.healthPoints >= 1) SayOnDescriptionLine(full ? AlreadyFullKey : NoPointsKey);
        PlayOwn(buySoundFail);
    }

    private void SayOnDescriptionLine(string key)
    {
        if (descriptionLine == null) return;
        descriptionLine.GameObject.SetActive(true);
        descriptionLine.Text = Locale.Text(key);
    }

    /// <summary>The health bar's flash after a heal; it heals nothing by itself.</summary>
    public void HealWithAd()
    {
        ButtonSound();
        Panels.Play(HealthBarAnimator(), ScreenStates.HealthBarHit);
    }

    /// <summary>Asks for a rewarded video that heals when it is watched; with no health left the panel closes instead.</summary>
    public void WatchAd()
    {
        ButtonSound();
        var state = GlobalControl.Of(Simulation);
        if (state != null && state.healthPoints >= 1)
        {
            PlayOwn(buySoundSuccess);
            Log.Info(HealVideoLogLine);
            AdsManagerInfo.Of(Simulation)?.PlayAdsVideo(ShowRewardedAd);
            return;
        }
        GoBackFromHeal();
        PlayOwn(buySoundFail);
    }

    /// <summary>The video's reward: the heal, with no points taken.</summary>
    public void ShowRewardedAd()
    {
        if (IsDestroyed) return;
        if (GlobalControl.Of(Simulation) is { } state) Heal(state);
    }

    /// <summary>
    /// The heal rule: <see cref="HealAmount"/> more health, never past the maximum. A player already dead (the game
    /// over pending) is not brought back by a late reward.
    /// </summary>
    public static void Heal(GlobalControl state)
    {
        if (state.healthPoints < 1) return;
        if (state.maxHealthPoints - state.healthPoints > HealAmount) state.healthPoints += HealAmount;
        else state.healthPoints = state.maxHealthPoints;
    }

    private Engine.Animation.Animator? HealthBarAnimator() =>
        levelManager != null && !levelManager.IsDestroyed ? levelManager.healthBar?.GetComponent<Engine.Animation.Animator>() : null;
}
