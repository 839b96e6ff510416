using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Storage;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Companions;
using Quarrow.Game.Enemies;
using Quarrow.Game.Localization;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    /// <summary>Settings-store flag written at every level start (and by the set-up of two levels); nothing reads it.</summary>
    public const string RateUsKey = "rateUsBarActivated";

    protected override void OnCreated() => canvas?.SetActive(true);

    protected override void OnFirstFrame()
    {
        var settings = Simulation.Service<SettingsStore>();
        if (settings != null)
        {
            settings.SetInt(RateUsKey, 1);
            settings.Save();
        }
        // The arena and a level started straight from the command line have no menu that chose the language before.
        // A run without content (a test rig built in code) has no language files to apply.
        if (Simulation.Service<ContentStore>() != null) Locale.ApplyFirstUseLanguage(Simulation);
        textSkipButton?.SetActive(false);
        TakeCheckpoint();
        SwitchToAmbientMusic();
        Time.TargetFrameRate = LevelFrameRate;
        // The frame rate paces the simulation; waiting for the display's refresh would only hold frames back.
        Display.Of(Simulation).VerticalSync = false;
        blackScreen?.Play("BlackScrFadeOut");
        canvas?.SetActive(true);
        StartRoutine(BarsIn());
        player = Simulation.FindObjectOfType<PlayerController>();
        if (player != null && levelStartPoint != null) levelStartPoint.Transform.Position = player.Transform.Position;
        if (levelName != null)
        {
            levelName.SetActive(true);
            StartRoutine(HideLevelName());
        }
        FindSpeech();
        sceneID = Simulation.Scenes.ActiveSceneIndex;
        attackController = player?.GetComponentInChildren<AttackController>();
        enemies = Simulation.FindObjectsOfType<Enemy>();
        companionAttackController = Simulation.FindObjectOfType<CompanionAttackController>();
        AcivateCompanions(0);
        resume?.SetActive(false);
        LevelSetup();
        // A scene that is no level and names none (a test room) shows no empty caption.
        if (levelName != null && string.IsNullOrEmpty(Caption?.Text)) levelName.SetActive(false);
        loadingScreen?.SetActive(false);
        SetJoystickImage(true);
        if (companions.Count > 0) companionTexts = Simulation.FindObjectsOfType<CompanionText>();
    }

    /// <summary>The checkpoint that continue, restart and revive come back to.</summary>
    private void TakeCheckpoint()
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        state.savedLevel = Simulation.Scenes.ActiveSceneName;
        state.Save();
        state.SavePointsAndGameSettings();
    }

    private void SwitchToAmbientMusic()
    {
        var music = SoundManager.Of(Simulation)?.menuMusicSource;
        if (music == null || !music.IsPlaying) return;
        music.Stop();
        music.Clip = SoundManager.Of(Simulation)!.ambientSound;
        music.Play();
    }

    private IEnumerator<Wait> BarsIn()
    {
        yield return Wait.ForSeconds(BarsInDelay);
        topAnim?.Play("InGamBtnTopMoveDown");
        bottomAnim?.Play("InGamBtnBottomMoveUp");
    }

    private IEnumerator<Wait> HideLevelName()
    {
        yield return Wait.ForSeconds(LevelNameSeconds);
        levelName?.SetActive(false);
    }

    /// <summary>
    /// Switches the movement stick's images on or off, the knob with the background, so the knob never stands alone
    /// on the screen; the level end hides them while loading, the final monologue until the credits.
    /// </summary>
    public void SetJoystickImage(bool on)
    {
        if (joystick == null) return;
        stickImages.Clear();
        joystick.GetComponentsInChildren(stickImages, includeInactive: true);
        foreach (var image in stickImages) image.Enabled = on;
    }

    private readonly List<Image> stickImages = new();
}
