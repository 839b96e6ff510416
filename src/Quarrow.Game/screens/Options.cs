using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The options panel, the same in the main menu and the pause screen. Its toggles write the state object's fields and
/// its difficulty buttons the settings store; it applies nothing itself (the state object applies quality, volume and
/// music every frame, the joystick reads its pinning, the level set-up reads the difficulty). The toggle icons follow
/// the state object every frame, so the two copies of the panel always agree.
/// </summary>
public sealed class Options : Component
{
    /// <summary>Description shown after switching to the high graphics setting (a literal text, in every language).</summary>
    public const string HighGraphicsText = "较高的图形设置";

    /// <summary>Description shown after switching to the optimized graphics setting.</summary>
    public const string LowGraphicsText = "较低的图形设置";

    public const int Easy = 1;
    public const int Normal = 2;
    public const int Hardcore = 3;

    /// <summary>The game font, loaded when the object is created and put on the description line.</summary>
    [NotData] public Font? font;

    public GameObject? graphicsButton;
    public GameObject? soundButton;
    public GameObject? musicButton;

    /// <summary>Graphics icon for quality level 1.</summary>
    public Sprite? optimizedGraphics;

    /// <summary>Graphics icon for any other quality level.</summary>
    public Sprite? highGraphics;

    public Sprite? musicOn;
    public Sprite? musicOff;
    public Sprite? soundOn;
    public Sprite? soundOff;

    /// <summary>The one-line explanation under the buttons; the menu and the pause screen hide it too.</summary>
    public GameObject? buttonDescription;

    /// <summary>The joystick pinning button; may be absent.</summary>
    public GameObject? lockJoystickButton;

    public Sprite? lockedJoystick;
    public Sprite? relievedJoystick;

    /// <summary>Click sound.</summary>
    public AudioClip? buttonSound;

    protected override void OnCreated()
    {
        font = GameFont.Load(Simulation);
        var line = buttonDescription?.GetComponent<TextField>();
        if (line != null && font != null) line.Font = font;
    }

    protected override void OnFirstFrame()
    {
        buttonDescription?.SetActive(false);
        // The pinning icon changes only when pressed; it starts from the state, not from whatever the scene drew.
        var state = GlobalControl.Of(Simulation);
        if (state != null) SetIcon(lockJoystickButton, state.joystickStaysInFixedPosition ? lockedJoystick : relievedJoystick);
    }

    // Runs while the game is frozen as well: frame handlers do not stop at time scale 0.
    protected override void OnFrame()
    {
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        SetIcon(graphicsButton, state.qualityLevel == 1 ? optimizedGraphics : highGraphics);
        SetIcon(soundButton, state.sounds == 0f ? soundOff : soundOn);
        SetIcon(musicButton, state.musicOff ? musicOff : musicOn);
    }

    public void OptimizeGraphics()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        if (state.graphicsOptimized)
        {
            state.qualityLevel = 0;
            state.graphicsOptimized = false;
            Describe(HighGraphicsText);
        }
        else
        {
            state.qualityLevel = 1;
            state.graphicsOptimized = true;
            Describe(LowGraphicsText);
        }
    }

    public void SwichOffSounds()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state != null)
        {
            state.sounds = state.soundsOff ? 1f : 0f;
            state.soundsOff = !state.soundsOff;
        }
        HideDescription();
    }

    public void SwichOffMusic()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state != null)
        {
            state.music = state.musicOff;
            state.musicOff = !state.musicOff;
        }
        HideDescription();
    }

    public void LockJoystick()
    {
        Click();
        var state = GlobalControl.Of(Simulation);
        if (state == null) return;
        var was = state.joystickStaysInFixedPosition;
        state.joystickStaysInFixedPosition = !was;
        Describe(Locale.Text(was ? "joystickUnpined" : "joystickPined"));
        SetIcon(lockJoystickButton, was ? relievedJoystick : lockedJoystick);
    }

    public void SetGameEasy() => SetDifficulty(Easy);
    public void SetGameNormal() => SetDifficulty(Normal);
    public void SetGameHardcore() => SetDifficulty(Hardcore);

    /// <summary>Changes no setting: the hardcore game is chosen with the difficulty buttons.</summary>
    public void HardcoreON()
    {
        Click();
        HideDescription();
    }

    /// <summary>Opens nothing itself: the language buttons choose the language.</summary>
    public void Languages()
    {
        Click();
        HideDescription();
    }

    /// <summary>Leaves the panel; the screen that holds the panel slides it away.</summary>
    public void BackToMenu()
    {
        Click();
        HideDescription();
    }

    /// <summary>The difficulty the settings store holds now (0 when none is stored).</summary>
    public int StoredDifficulty => Simulation.Service<SettingsStore>()?.GetInt(SettingsKeys.Difficulty, SettingsKeys.DifficultyWhenAbsent) ?? SettingsKeys.DifficultyWhenAbsent;

    private void SetDifficulty(int difficulty)
    {
        Click();
        var settings = Simulation.Service<SettingsStore>();
        if (settings == null) return;
        settings.SetInt(SettingsKeys.Difficulty, difficulty);
        settings.Save();
    }

    private void Describe(string text)
    {
        if (buttonDescription == null) return;
        var line = buttonDescription.GetComponent<TextField>();
        if (line != null) line.Text = text;
        buttonDescription.SetActive(true);
    }

    private void HideDescription() => buttonDescription?.SetActive(false);

    private static void SetIcon(GameObject? button, Sprite? sprite)
    {
        var image = button?.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }

    private void Click() => Panels.Click(Simulation, buttonSound);
}
