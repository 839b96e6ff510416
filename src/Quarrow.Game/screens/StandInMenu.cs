using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Storage;
using Quarrow.Game.Audio;
using Quarrow.Game.Level;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The main menu until the real one is built: a new game, continue (only once a game has been saved) and quit. It
/// starts the menu music, and stores the normal difficulty when none was chosen yet.
/// </summary>
public sealed class StandInMenu : Component
{
    /// <summary>The scene a new game starts in: the intro.</summary>
    public const string NewGameScene = "Level0";

    /// <summary>The first level, where a continue goes when the saved scene no longer exists.</summary>
    public const string FirstLevelScene = "Level1";

    /// <summary>The difficulty stored when none was chosen yet: normal.</summary>
    public const int DefaultDifficulty = 2;

    /// <summary>The continue button; hidden while there is no saved game.</summary>
    public GameObject? continueButton;

    /// <summary>Click sound of the buttons.</summary>
    public AudioClip? buttonSound;

    protected override void OnFirstFrame()
    {
        Locale.ApplyFirstUseLanguage(Simulation);
        var settings = Simulation.Service<SettingsStore>();
        if (settings != null && !settings.HasKey(LevelSetupTable.DifficultyKey))
        {
            settings.SetInt(LevelSetupTable.DifficultyKey, DefaultDifficulty);
            settings.Save();
        }
        var state = GlobalControl.Of(Simulation);
        continueButton?.SetActive(state != null && !state.firstGameEver);
        if (continueButton != null && continueButton.ActiveInHierarchy) InterfaceSystem.Of(Simulation).SetSelected(continueButton);
        var sound = SoundManager.Of(Simulation);
        var music = sound?.menuMusicSource;
        if (music != null && sound!.menuMusicTrack != null && (!music.IsPlaying || music.Clip != sound.menuMusicTrack))
        {
            music.Stop();
            music.Clip = sound.menuMusicTrack;
            music.Play();
        }
    }

    /// <summary>Forgets the saved progress (the points stay) and starts the intro.</summary>
    public void NewGame()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state != null)
        {
            state.ResetSaved();
            state.firstGameEver = false;
        }
        Simulation.Scenes.LoadScene(NewGameScene);
    }

    /// <summary>Reads the saved progress and points back and goes to the level last started.</summary>
    public void Continue()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        state.Load();
        state.LoadPointsAndGameSettings();
        var scene = state.savedLevel;
        if (string.IsNullOrEmpty(scene) || !Simulation.Scenes.Exists(scene))
        {
            Log.Warning($"The saved game names the scene '{scene}', which does not exist; continuing in {FirstLevelScene}.");
            scene = FirstLevelScene;
        }
        Simulation.Scenes.LoadScene(scene);
    }

    /// <summary>Ends the program; the state object writes the points and settings as it quits.</summary>
    public void Quit()
    {
        Click();
        Simulation.RequestQuit();
    }

    private void Click()
    {
        if (buttonSound != null) SoundManager.Of(Simulation)?.RandomizeSfx(new List<AudioClip> { buttonSound });
    }
}
