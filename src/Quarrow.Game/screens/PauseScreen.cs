using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Timing;
using Quarrow.Game.Ads;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Setup;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The level's own screen controller: the pause menu (resume, options, back to the main menu after a question), the
/// heal panel (PauseScreen.Heal.cs) and the rate-us panel (PauseScreen.RateUs.cs). Each freezes the game at time
/// scale 0 and keeps running itself, since frames go on while the game stands still. The inputs "Pause" and "Heal"
/// open and close the pause menu and the heal panel by the rule of <see cref="LevelScreens"/>.
/// </summary>
public sealed partial class PauseScreen : Component, ILeavingQuestion
{
    public const string PauseLogLine = "游戏暂停================";
    public const string PauseInterstitial = "pause";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The dimmer over the level; the pause menu's images and texts sit on it and below it.</summary>
    public GameObject? blackScreen;

    public GameObject? inGameButtonsTop;
    public GameObject? inGameButtonsBottom;
    [NotData] public Animator? topAnim;
    [NotData] public Animator? bottomAnim;
    [NotData] public Animator? blackScreenAnim;

    /// <summary>The pause menu panel.</summary>
    public GameObject? pauseButtons;
    [NotData] public Animator? pauseButtonsAnim;

    /// <summary>The options panel, slid in and out from the pause menu.</summary>
    public GameObject? optionsBar;
    [NotData] public Animator? optionsBarAnim;

    /// <summary>True while the options panel is shown.</summary>
    [NotData] public bool appeared;

    /// <summary>The back-to-menu question.</summary>
    public GameObject? questionToMenu;
    [NotData] public Animator? questionToMenuAnim;

    /// <summary>The rate-us panel.</summary>
    public GameObject? rateUsBar;
    [NotData] public Animator? rateUsBarAnim;

    /// <summary>The game logo, an image hidden during play and shown on a shared screenshot.</summary>
    public GameObject? quarrowLogo;

    [NotData] public AudioSource? audioSource;
    public AudioClip? buySoundSuccess;
    public AudioClip? buySoundFail;

    public LevelManager? levelManager;

    /// <summary>
    /// The line under the panels where a refusal is told (the options' description line): hidden on opening and
    /// closing, it says "no_points" when a heal is refused for points.
    /// </summary>
    public TextField? descriptionLine;

    /// <summary>The options panel's component, taken from <see cref="optionsBar"/>; its description line is hidden with the screens.</summary>
    [NotData] public Options? options;

    [NotData] public GunShopScreen? gunShop;

    /// <summary>The heal panel.</summary>
    public GameObject? healBar;
    [NotData] public Animator? healBarAnim;

    /// <summary>Click sound.</summary>
    public AudioClip? buttonSound;

    /// <summary>True while the heal panel is shown.</summary>
    [NotData] public bool healBarShowed;

    /// <summary>Carries the <see cref="GameOverScreen"/>.</summary>
    public GameObject? gameOverScreen;

    /// <summary>Carries the <see cref="Tutorial"/>.</summary>
    public GameObject? tutorialScreen;

    /// <summary>True while the pause menu or the rate-us panel is up.</summary>
    [NotData] public bool pausedScreenActive;

    /// <summary>True while the heal panel is up.</summary>
    [NotData] public bool healScreenActive;

    /// <summary>True while the rate-us panel (not the pause menu) holds the game.</summary>
    public bool RateUsShown { get; private set; }

    private LevelScreens screens;
    private LevelOverlay? overlay;

    // The back-to-menu question is up over the pause menu (its object stays active once it has been shown).
    private bool questionShown;

    protected override void OnFirstFrame()
    {
        overlay = new LevelOverlay(this, blackScreen, inGameButtonsTop, inGameButtonsBottom);
        topAnim = overlay.TopAnim;
        bottomAnim = overlay.BottomAnim;
        blackScreenAnim = overlay.DimmerAnim;
        pauseButtonsAnim = pauseButtons?.GetComponent<Animator>();
        optionsBarAnim = optionsBar?.GetComponent<Animator>();
        options = optionsBar?.GetComponent<Options>();
        questionToMenuAnim = questionToMenu?.GetComponent<Animator>();
        rateUsBarAnim = rateUsBar?.GetComponent<Animator>();
        healBarAnim = healBar?.GetComponent<Animator>();
        audioSource = GetComponent<AudioSource>();
        screens = LevelScreens.Find(Simulation);
        screens.gameOver = gameOverScreen?.GetComponent<GameOverScreen>() ?? screens.gameOver;
        screens.tutorial = tutorialScreen?.GetComponent<Tutorial>() ?? screens.tutorial;
        screens.pause = this;
        gunShop = screens.shop;
        appeared = false;
        pauseButtons?.SetActive(false);
        optionsBar?.SetActive(false);
    }

    protected override void OnFrame()
    {
        var input = Simulation.Input();
        if (input.GetButtonDown(InputNames.Heal) && screens.InputMayToggle(ScreenHolder.Heal, GlobalControl.Of(Simulation)))
        {
            ShowHealBar();
        }
        if (input.GetButtonDown(InputNames.Pause) && screens.InputMayToggle(ScreenHolder.Pause, GlobalControl.Of(Simulation)))
        {
            if (Time.TimeScale != 0f) PauseGame();
            else if (!LeftToBack(input)) ResumeGame();
        }
    }

    /// <summary>
    /// Esc is the pause input and the back input in one frame. With the options or the question open over the pause
    /// menu, the press goes back to the menu (the back input closes the panel on top), not out of the game.
    /// </summary>
    private bool LeftToBack(InputModule input) => (appeared || questionShown) && input.GetButtonDown(InputNames.Cancel);

    // The pause menu's own buttons work only while it holds the game: a click that lands in the frame the menu closed
    // would slide its panels back in over the running level.
    private bool MenuUp => pausedScreenActive && !RateUsShown;

    public void PauseGame()
    {
        Log.Info(PauseLogLine);
        AdsManagerInfo.Of(Simulation)?.AddInsertScreenAds(static () => { }, PauseInterstitial);
        pausedScreenActive = true;
        HideDescription();
        overlay?.BottomButtons.Enable(false);
        ButtonSound();
        pauseButtons?.SetActive(true);
        overlay?.ShowDimmer();
        Time.TimeScale = 0f;
        Panels.Play(topAnim, ScreenStates.TopBarOut);
        Panels.Play(bottomAnim, ScreenStates.BottomBarOut);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelIn);
        Panels.Play(healBarAnim, ScreenStates.PanelOut);
        Panels.Focus(pauseButtons);
    }

    /// <summary>
    /// Lets the game run again. Esc comes as the pause input and as the back input in one frame, so a second call
    /// finds the menu closed and does nothing.
    /// </summary>
    public void ResumeGame()
    {
        if (!pausedScreenActive) return;
        overlay?.BottomButtons.Enable(true);
        ButtonSound();
        Time.TimeScale = 1f;
        inGameButtonsTop?.SetActive(true);
        inGameButtonsBottom?.SetActive(true);
        Panels.Play(topAnim, ScreenStates.TopBarIn);
        Panels.Play(bottomAnim, ScreenStates.BottomBarIn);
        appeared = false;
        questionShown = false;
        // The options and the question go with the menu, so the next pause opens on the menu itself.
        if (optionsBar != null && optionsBar.ActiveSelf) Panels.Play(optionsBarAnim, ScreenStates.OptionsOut);
        if (questionToMenu != null && questionToMenu.ActiveSelf) Panels.Play(questionToMenuAnim, ScreenStates.PanelOut);
        overlay?.HideDimmer();
        HideDescription();
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelOut);
        pausedScreenActive = false;
        RateUsShown = false;
        Panels.Leave(blackScreen);
    }

    /// <summary>Slides the options panel in, or out when it is shown.</summary>
    public void Options()
    {
        if (!MenuUp) return;
        ButtonSound();
        optionsBar?.SetActive(true);
        if (appeared)
        {
            Panels.Play(optionsBarAnim, ScreenStates.OptionsOut);
            appeared = false;
            Panels.Focus(pauseButtons);
        }
        else
        {
            Panels.Play(optionsBarAnim, ScreenStates.OptionsIn);
            appeared = true;
            Panels.Focus(optionsBar);
        }
    }

    /// <summary>Asks whether to leave for the main menu.</summary>
    public void MainMenu()
    {
        if (!MenuUp) return;
        ButtonSound();
        questionShown = true;
        questionToMenu?.SetActive(true);
        Panels.Play(questionToMenuAnim, ScreenStates.PanelIn);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelOut);
        Panels.Focus(questionToMenu);
    }

    /// <summary>Back from the question to the pause menu.</summary>
    public void NotToMenu()
    {
        if (!MenuUp) return;
        ButtonSound();
        questionShown = false;
        pauseButtons?.SetActive(true);
        Panels.Play(pauseButtonsAnim, ScreenStates.PanelIn);
        Panels.Play(questionToMenuAnim, ScreenStates.PanelOut);
        Panels.Focus(pauseButtons);
    }

    /// <summary>Saves the points and settings and leaves for the main menu; the level's progress is not saved.</summary>
    public void YesToMenu()
    {
        AdsManagerInfo.Of(Simulation)?.HideBanner(static () => { });
        ButtonSound();
        GlobalControl.Of(Simulation)?.SavePointsAndGameSettings();
        // The time scale stays 0: the main menu sets it back.
        Simulation.Scenes.LoadScene(MainMenuScene);
    }

    private void HideDescription()
    {
        if (descriptionLine != null) descriptionLine.GameObject.SetActive(false);
        options?.buttonDescription?.SetActive(false);
    }

    private void ButtonSound() => Panels.Click(Simulation, buttonSound);

    private void PlayOwn(AudioClip? clip) => Panels.Sound(audioSource, clip);
}
