using Quarrow.Engine.Interface;
using Quarrow.Game.Ads;
using Quarrow.Game.State;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    /// <summary>Name of the interstitial asked for when the shield goes up.</summary>
    public const string ShieldInterstitial = "1";

    /// <summary>Adds to the player's points and shows the new sum.</summary>
    public void AddPoints(int pointsToAdd)
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        state.xPoints += pointsToAdd;
        ShowPoints(state);
    }

    /// <summary>Counts killed enemies into the state object.</summary>
    public void AddDeadBody(int killedEnemyToAdd)
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null) state.killedEnemies += killedEnemyToAdd;
    }

    /// <summary>Records a recruited companion.</summary>
    public void SetCompanion(int whichCompanion)
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null) state.companionsAvailable[whichCompanion] = true;
    }

    /// <summary>Records a companion's death: it does not come back in later levels.</summary>
    public void DeleteCompanion(int whichCompanion)
    {
        var state = GlobalControl.Of(Simulation);
        if (state != null) state.companionsAvailable[whichCompanion] = false;
    }

    /// <summary>
    /// Switches on this level's object of every companion that has joined. A level without an object for a companion
    /// (one that has none of them yet) simply goes without it. The argument is not read.
    /// </summary>
    public void AcivateCompanions(int whichCompanion)
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        for (var i = 0; i < state.companionsAvailable.Length; i++)
        {
            if (state.companionsAvailable[i] && i < companions.Count && companions[i] != null) companions[i].SetActive(true);
        }
    }

    /// <summary>
    /// Raises the shield when a charge is held; asked while it is already up, it only says so. Either way an
    /// interstitial is requested.
    /// </summary>
    public void AcivateShield()
    {
        Log.Info("这里是护盾呀");
        if (AdsManagerInfo.Instance is { } ads && !ads.IsDestroyed && ads.GameObject.Simulation == Simulation)
        {
            ads.AddInsertScreenAds(static () => { }, ShieldInterstitial);
        }
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        if (state.playerInvincibleOn)
        {
            if (shieldIsActiveAlready != null) PlayEffect(shieldIsActiveAlready);
            return;
        }
        if (shieldOnSound != null) PlayEffect(shieldOnSound);
        state.playerInvincibleOn = true;
        state.shieldButtonOn = false;
    }

    /// <summary>Ends the speech on show, the player's and the companions', and hides the skip button.</summary>
    public void SkipPlayerText()
    {
        SkipSpeech();
        textSkipButton?.SetActive(false);
    }

    /// <summary>
    /// How a level looks while it is left for the next: the screen darkens, the bars slide out, the loading overlay
    /// shows and the stick's picture goes.
    /// </summary>
    public void ShowLeaving()
    {
        blackScreen?.Play("BlackScreenFadeIn");
        topAnim?.Play("InGamBtnTopMoveUp");
        bottomAnim?.Play("InGamBtnBottomMoveDown");
        loadingScreen?.SetActive(true);
        SetJoystickImage(false);
    }

    /// <summary>Back from the pause screen: time runs, the bars and the stick return.</summary>
    public void Resume()
    {
        Time.TimeScale = 1f;
        topAnim?.Play("InGamBtnTopMoveDown");
        bottomAnim?.Play("InGamBtnBottomMoveUp");
        if (joystick != null)
        {
            SetJoystickImage(true);
            var rect = joystick.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = JoystickHome;
        }
        resume?.SetActive(false);
    }
}
