using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Storage;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The main menu: the first-start bar (new game only) or the continue bar (continue or start over), the confirmation
/// before a saved game is thrown away, the options, shop and donate panels, the points counter and the menu music.
/// Each operation but the frame's refresh is one button's click; which button calls which is set in the scene.
/// </summary>
public sealed class MenuScreen : Component
{
    /// <summary>The scene a new game starts in: the intro.</summary>
    public const string NewGameScene = "Level0";

    /// <summary>Where a continue goes when the saved scene no longer exists.</summary>
    public const string FirstLevelScene = "Level1";

    /// <summary>Game seconds before the active bar slides in.</summary>
    public const float BarEntryDelay = 0.25f;

    /// <summary>Game seconds between Yes and the new game.</summary>
    public const float ResetDelay = 0.5f;

    /// <summary>
    /// Real seconds from No until the confirmation is switched off: its slide up. Its dimmer is taller than the screen
    /// so that it covers the menu while the window slides, and would go on covering it, and catching every click,
    /// if the window stayed on above the screen.
    /// </summary>
    public const float ResetWindowOffDelay = 0.3f;

    /// <summary>The debug line of opening the shop.</summary>
    public const string ShopLogLine = "打开商店================";

    /// <summary>The confirmation window: start a new game and lose the saved one?</summary>
    public GameObject? resetWindow;

    [NotData] public Animator? resetWindowAnim;

    /// <summary>The options panel; carries the <see cref="Screens.Options"/> component.</summary>
    public GameObject? optionsBar;

    [NotData] public Animator? optionsBarAnim;

    /// <summary>True while the options panel is shown.</summary>
    [NotData] public bool appeared;

    /// <summary>First-start bar: the new-game button, no continue.</summary>
    public GameObject? buttonsBarStart;

    /// <summary>Continue bar: continue and new game.</summary>
    public GameObject? buttonsBarContinue;

    [NotData] public Animator? buttonsBarStartAnim;
    [NotData] public Animator? buttonsBarContinueAnim;

    /// <summary>The shop panel; may be absent.</summary>
    public GameObject? shopBar;

    /// <summary>Shows the state object's points.</summary>
    public TextField? yourPointCountText;

    /// <summary>The donate panel, opened from the shop panel; may be absent.</summary>
    public GameObject? donateBar;

    /// <summary>Click sound of every menu button.</summary>
    public AudioClip? buttonSound;

    private int shownPoints = int.MinValue;
    private Routine? resetWindowOff;

    private static GlobalControl? State(Simulation sim) => GlobalControl.Of(sim);

    private bool FirstGameEver => State(Simulation)?.firstGameEver ?? true;

    private GameObject? ActiveBar => FirstGameEver ? buttonsBarStart : buttonsBarContinue;

    private Animator? ActiveBarAnim => FirstGameEver ? buttonsBarStartAnim : buttonsBarContinueAnim;

    protected override void OnFirstFrame()
    {
        var settings = Simulation.Service<SettingsStore>();
        if (settings != null && !settings.HasKey(SettingsKeys.Difficulty))
        {
            settings.SetInt(SettingsKeys.Difficulty, SettingsKeys.DifficultyFirstStored);
            settings.Save();
        }
        buttonsBarStart?.SetActive(false);
        buttonsBarContinue?.SetActive(false);
        var sound = SoundManager.Of(Simulation);
        if (sound?.menuMusicSource is { } music)
        {
            music.Stop();
            music.Clip = sound.menuMusicTrack;
            music.Play();
        }
        ShowPoints();
        resetWindow?.SetActive(false);
        Simulation.Time.TimeScale = 1f;
        optionsBarAnim = optionsBar?.GetComponent<Animator>();
        buttonsBarStartAnim = buttonsBarStart?.GetComponent<Animator>();
        buttonsBarContinueAnim = buttonsBarContinue?.GetComponent<Animator>();
        resetWindowAnim = resetWindow?.GetComponent<Animator>();
        ActiveBar?.SetActive(true);
        StartRoutine(BarEntry());
        appeared = false;
    }

    // A change of the points made anywhere (a rewarded video) shows in the next frame.
    protected override void OnFrame() => ShowPoints();

    private IEnumerator<Wait> BarEntry()
    {
        yield return Wait.ForSeconds(BarEntryDelay);
        ActiveBar?.SetActive(true);
        SlideIn(ActiveBar, ActiveBarAnim);
    }

    /// <summary>Continue: reads the saved progress and points back and goes to the level last started.</summary>
    public void ResumeGame()
    {
        Click();
        Simulation.Time.TimeScale = 1f;
        var state = State(Simulation);
        if (state == null) return;
        state.Load();
        state.LoadPointsAndGameSettings();
        var scene = state.savedLevel;
        // A save that names a scene this build lacks would leave the player in the menu with nothing happening.
        if (string.IsNullOrEmpty(scene) || !Simulation.Scenes.Exists(scene))
        {
            Log.Warning($"The saved game names the scene '{scene}', which does not exist; continuing in {FirstLevelScene}.");
            scene = FirstLevelScene;
        }
        Simulation.Scenes.LoadScene(scene);
    }

    /// <summary>Shows the options panel, or hides it when it is shown.</summary>
    public void Options()
    {
        Click();
        optionsBar?.SetActive(true);
        if (appeared)
        {
            Panels.Play(optionsBarAnim, ScreenStates.MenuOptionsOut);
            appeared = false;
            Panels.Focus(ActiveBar);
        }
        else
        {
            Panels.Play(optionsBarAnim, ScreenStates.MenuOptionsIn);
            appeared = true;
            Panels.Focus(optionsBar);
        }
    }

    /// <summary>Leaves the application; the state object writes the points and settings as it quits.</summary>
    public void ExitGame() => Simulation.RequestQuit();

    /// <summary>A new game: at once on the very first start, else only after the confirmation.</summary>
    public void StartNewGame()
    {
        Click();
        var state = State(Simulation);
        if (FirstGameEver)
        {
            Simulation.Time.TimeScale = 1f;
            Simulation.Scenes.LoadScene(NewGameScene);
            if (state != null) state.firstGameEver = false;
            return;
        }
        Panels.Play(buttonsBarContinueAnim, ScreenStates.PanelOut);
        StopRoutine(resetWindowOff);
        resetWindowOff = null;
        resetWindow?.SetActive(true);
        SlideIn(resetWindow, resetWindowAnim);
        HideOptions();
        Simulation.Time.TimeScale = 1f;
    }

    /// <summary>Confirmed: the saved progress goes (the points stay) and the intro starts.</summary>
    public void Yes()
    {
        Click();
        StartRoutine(ResetThenStart());
    }

    private IEnumerator<Wait> ResetThenStart()
    {
        yield return Wait.ForSeconds(ResetDelay);
        var state = State(Simulation);
        state?.ResetSaved();
        Simulation.Time.TimeScale = 1f;
        Simulation.Scenes.LoadScene(NewGameScene);
        if (state != null) state.firstGameEver = false;
    }

    /// <summary>Not confirmed: back to the continue bar.</summary>
    public void No()
    {
        Click();
        Simulation.Time.TimeScale = 1f;
        Panels.Play(resetWindowAnim, ScreenStates.PanelOut);
        buttonsBarContinue?.SetActive(true);
        SlideIn(buttonsBarContinue, buttonsBarContinueAnim);
        StopRoutine(resetWindowOff);
        resetWindowOff = StartRoutine(ResetWindowOff());
    }

    private IEnumerator<Wait> ResetWindowOff()
    {
        yield return Wait.ForRealSeconds(ResetWindowOffDelay);
        resetWindowOff = null;
        resetWindow?.SetActive(false);
    }

    public void Shop()
    {
        Click();
        Log.Info(ShopLogLine);
        shopBar!.SetActive(true);
        DescriptionLine()?.SetActive(false);
        Panels.Play(ActiveBarAnim, ScreenStates.PanelOut);
        SlideIn(shopBar, shopBar.GetComponent<Animator>());
        HideOptions();
    }

    public void BackFromShop()
    {
        Click();
        ActiveBar?.SetActive(true);
        SlideIn(ActiveBar, ActiveBarAnim);
        if (shopBar != null) Panels.Play(shopBar.GetComponent<Animator>(), ScreenStates.PanelOut);
    }

    public void DonateMenu()
    {
        Click();
        donateBar?.SetActive(true);
        DescriptionLine()?.SetActive(false);
        if (shopBar != null) Panels.Play(shopBar.GetComponent<Animator>(), ScreenStates.PanelOut);
        if (donateBar == null) return;
        SlideIn(donateBar, donateBar.GetComponent<Animator>());
        HideOptions();
    }

    public void BackToShop()
    {
        Click();
        DescriptionLine()?.SetActive(false);
        if (donateBar != null) Panels.Play(donateBar.GetComponent<Animator>(), ScreenStates.PanelOut);
        if (shopBar == null) return;
        shopBar.SetActive(true);
        SlideIn(shopBar, shopBar.GetComponent<Animator>());
    }

    private void HideOptions()
    {
        if (!appeared) return;
        Panels.Play(optionsBarAnim, ScreenStates.MenuOptionsOut);
        appeared = false;
    }

    private static void SlideIn(GameObject? panel, Animator? animator)
    {
        Panels.Play(animator, ScreenStates.PanelIn);
        Panels.Focus(panel);
    }

    private GameObject? DescriptionLine() => optionsBar?.GetComponent<Options>()?.buttonDescription;

    private void ShowPoints()
    {
        var points = State(Simulation)?.xPoints ?? 0;
        if (yourPointCountText == null || points == shownPoints) return;
        shownPoints = points;
        yourPointCountText.Text = points.ToString(CultureInfo.InvariantCulture);
    }

    private void Click() => Panels.Click(Simulation, buttonSound);
}
