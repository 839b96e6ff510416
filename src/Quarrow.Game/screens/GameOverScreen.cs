using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Timing;
using Quarrow.Game.Ads;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The game-over overlay. Two to three seconds after the player's object goes inactive (the death) it freezes the
/// game and slides in its buttons with the points and the kills. A revive reloads the level from its start with the
/// progress of the checkpoint the level took when it began, then full health and the companions at
/// <see cref="CompanionHealthAfterRevive"/>: for <see cref="RevivePrice"/> points, or for a watched video.
/// </summary>
public sealed class GameOverScreen : Component
{
    public const string GameOverLogLine = "游戏结束================";
    public const string MainMenuLogLine = "返回主界面================";
    public const string GameOverInterstitial = "over";
    public const string MainMenuScene = "MainMenu";
    public const int RevivePrice = 200;
    public const int CompanionHealthAfterRevive = 1200;
    public const float ShowAfterMin = 2f;
    public const float ShowAfterMax = 3f;

    /// <summary>The dimmer.</summary>
    public GameObject? blackScreen;
    [NotData] public Animator? blackScreenAnim;

    /// <summary>The game-over button panel.</summary>
    public GameObject? gameOverButtons;
    [NotData] public Animator? gameOverButtonsAnim;

    [NotData] public PlayerController? player;

    public GameObject? inGameButtonsTop;
    public GameObject? inGameButtonsBottom;
    [NotData] public Animator? topAnim;
    [NotData] public Animator? bottomAnim;

    [NotData] public Font? font;

    /// <summary>Shows the points.</summary>
    public TextField? pointsCount;

    /// <summary>Shows the killed enemies.</summary>
    public TextField? enemyCount;

    public AudioClip? buySoundSuccess;
    public AudioClip? buySoundDenied;
    [NotData] public AudioSource? audioSource;

    /// <summary>True from the game over until a restart.</summary>
    [NotData] public bool gameOverScreenActive;

    private LevelOverlay? overlay;
    private int shownPoints = int.MinValue;
    private int shownKills = int.MinValue;

    protected override void OnCreated()
    {
        font = GameFont.Load(Simulation);
        if (pointsCount != null) pointsCount.Font = font;
        if (enemyCount != null) enemyCount.Font = font;
    }

    protected override void OnFirstFrame()
    {
        overlay = new LevelOverlay(this, blackScreen, inGameButtonsTop, inGameButtonsBottom);
        blackScreenAnim = overlay.DimmerAnim;
        gameOverButtonsAnim = gameOverButtons?.GetComponent<Animator>();
        topAnim = overlay.TopAnim;
        bottomAnim = overlay.BottomAnim;
        player = Simulation.FindObjectOfType<PlayerController>();
        audioSource = GetComponent<AudioSource>();
        ShowCounts();
    }

    protected override void OnFrame()
    {
        // A wait starts in every frame after the death, so the first to end (close to the shortest wait) shows the
        // screen. None starts while the game stands still: it would only wait beside the ones already waiting.
        if (!gameOverScreenActive && Time.TimeScale > 0f && player != null && !player.IsDestroyed && !player.GameObject.ActiveSelf)
        {
            StartRoutine(ShowAfterDeath());
        }
        ShowCounts();
    }

    private IEnumerator<Wait> ShowAfterDeath()
    {
        yield return Wait.ForSeconds(Random.Range(ShowAfterMin, ShowAfterMax));
        if (!gameOverScreenActive) GameOver();
    }

    public void GameOver()
    {
        Log.Info(GameOverLogLine);
        gameOverScreenActive = true;
        AdsManagerInfo.Of(Simulation)?.AddInsertScreenAds(static () => { }, GameOverInterstitial);
        overlay?.BottomButtons.Enable(false);
        PlayOwn(buySoundDenied);
        if (GlobalControl.Of(Simulation) is { } state) state.didDie = true;
        overlay?.ShowDimmer();
        Time.TimeScale = 0f;
        gameOverButtons?.SetActive(true);
        Panels.Play(topAnim, ScreenStates.TopBarOut);
        Panels.Play(bottomAnim, ScreenStates.BottomBarOut);
        Panels.Play(gameOverButtonsAnim, ScreenStates.PanelIn);
        Panels.Focus(gameOverButtons);
    }

    /// <summary>
    /// Revives for <see cref="RevivePrice"/> points: the checkpoint is read back, the points are written as they are
    /// (before the price), the level reloads, and then the price is taken and the health filled.
    /// </summary>
    public void Revive()
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null || state.xPoints < RevivePrice)
        {
            PlayOwn(buySoundDenied);
            return;
        }
        Time.TimeScale = 1f;
        state.Load();
        state.SavePointsAndGameSettings();
        ReloadLevel();
        state.xPoints -= RevivePrice;
        state.healthPoints = state.maxHealthPoints;
        state.didDie = false;
        PlayOwn(buySoundSuccess);
        FillCompanions(state);
    }

    /// <summary>Revives for free after a watched video: the checkpoint, full health, the level again.</summary>
    public void ReviveWithAd()
    {
        var state = GlobalControl.Of(Simulation);
        Time.TimeScale = 1f;
        if (state != null)
        {
            state.Load();
            state.healthPoints = state.maxHealthPoints;
        }
        ReloadLevel();
        PlayOwn(buySoundSuccess);
        if (state != null) FillCompanions(state);
    }

    /// <summary>The watch-video button: asks the advertising side for a video whose reward is the revive.</summary>
    public void WatchAd()
    {
        AdsManagerInfo.Of(Simulation)?.PlayAdsVideo(ShowRewardedAd);
    }

    /// <summary>The video's reward.</summary>
    public void ShowRewardedAd()
    {
        if (IsDestroyed) return;
        PlayOwn(buySoundSuccess);
        ReviveWithAd();
    }

    /// <summary>Starts the level again from the checkpoint of its start, points and settings included.</summary>
    public void RestartLevel()
    {
        var state = GlobalControl.Of(Simulation);
        state?.SavePointsAndGameSettings();
        Time.TimeScale = 1f;
        if (state != null)
        {
            state.Load();
            state.LoadPointsAndGameSettings();
        }
        var scene = state?.savedLevel;
        Simulation.Scenes.LoadScene(!string.IsNullOrEmpty(scene) && Simulation.Scenes.Exists(scene) ? scene : Simulation.Scenes.ActiveSceneName);
        gameOverScreenActive = false;
    }

    public void MainMenu()
    {
        Log.Info(MainMenuLogLine);
        GlobalControl.Of(Simulation)?.SavePointsAndGameSettings();
        Simulation.Scenes.LoadScene(MainMenuScene);
    }

    public void ExitGame() => Simulation.RequestQuit();

    private void ReloadLevel() => Simulation.Scenes.LoadScene(Simulation.Scenes.ActiveSceneName);

    private static void FillCompanions(GlobalControl state)
    {
        for (var i = 0; i < state.compHealthPoints.Length; i++) state.compHealthPoints[i] = CompanionHealthAfterRevive;
    }

    private void ShowCounts()
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        if (pointsCount != null && state.xPoints != shownPoints)
        {
            shownPoints = state.xPoints;
            pointsCount.Text = shownPoints.ToString(CultureInfo.InvariantCulture);
        }
        if (enemyCount != null && state.killedEnemies != shownKills)
        {
            shownKills = state.killedEnemies;
            enemyCount.Text = shownKills.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void PlayOwn(AudioClip? clip) => Panels.Sound(audioSource, clip);
}
