using Quarrow.Engine.Storage;
using Quarrow.Engine.Timing;
using Quarrow.Game.Level;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

public sealed partial class PauseScreen
{
    /// <summary>Seconds between the answer on the rate-us panel and the next level's load, as at a level's end.</summary>
    public const float NextLevelDelay = 3f;

    private BarButtons? rateUsButtons;
    private bool rateUsAsked;

    /// <summary>
    /// At the level's end: the rate-us panel, in a level whose set-up cleared the rate-us flag (0 under
    /// "rateUsBarActivated"), once per visit and only while no other screen holds the game. Either answer leads on to
    /// the next level, as the exit would have: nothing is skipped and nothing is paid.
    /// </summary>
    public bool AskOnLeaving()
    {
        if (rateUsAsked || IsDestroyed) return false;
        var settings = Simulation.Service<SettingsStore>();
        if (settings == null || !settings.HasKey(LevelManager.RateUsKey) || settings.GetInt(LevelManager.RateUsKey) != 0) return false;
        if (LevelScreens.Find(Simulation).Holder != ScreenHolder.None) return false;
        rateUsAsked = true;
        RateUsMenu();
        return true;
    }

    /// <summary>Opens the rate-us panel; either answer goes on to the next level. No store page is opened.</summary>
    public void RateUsMenu()
    {
        rateUsButtons ??= new BarButtons(rateUsBar);
        rateUsButtons.Enable(true);
        pausedScreenActive = true;
        RateUsShown = true;
        overlay?.BottomButtons.Enable(false);
        ButtonSound();
        overlay?.ShowDimmer();
        Time.TimeScale = 0f;
        rateUsBar?.SetActive(true);
        Panels.Play(rateUsBarAnim, ScreenStates.PanelIn);
        Panels.Play(topAnim, ScreenStates.TopBarOut);
        Panels.Play(bottomAnim, ScreenStates.BottomBarOut);
        Panels.Focus(rateUsBar);
    }

    public void RateUsNow()
    {
        ButtonSound();
        rateUsBar?.SetActive(true);
        Time.TimeScale = 1f;
        Panels.Play(rateUsBarAnim, ScreenStates.PanelOut);
        // Left to the store's own saving, as the other answers of this panel are.
        Simulation.Service<SettingsStore>()?.SetInt(LevelManager.RateUsKey, 1);
        NextLevel();
    }

    public void RateUsLater()
    {
        Time.TimeScale = 1f;
        ButtonSound();
        Panels.Play(rateUsBarAnim, ScreenStates.PanelOut);
        NextLevel();
    }

    private void NextLevel()
    {
        // The panel's buttons go off as it slides out: a second answer in the 3 s must not start a second load.
        rateUsButtons ??= new BarButtons(rateUsBar);
        rateUsButtons.Enable(false);
        Panels.Leave(blackScreen);
        GlobalControl.Of(Simulation)?.SavePointsAndGameSettings();
        StartRoutine(LoadNextLevel());
        if (levelManager != null && !levelManager.IsDestroyed) levelManager.ShowLeaving();
    }

    private IEnumerator<Wait> LoadNextLevel()
    {
        yield return Wait.ForSeconds(NextLevelDelay);
        Simulation.Scenes.LoadScene(Simulation.Scenes.ActiveSceneIndex + 1);
    }
}
