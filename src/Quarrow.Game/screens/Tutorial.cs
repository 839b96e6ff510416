using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Screens;

/// <summary>
/// The tutorial of the first level (build index <see cref="TutorialSceneIndex"/>): <see cref="timeLeft"/> seconds of
/// play after the start the game freezes, the in-game controls go, and the tutorial panel shows its animation (which
/// runs in real time, so it plays at time scale 0). Its <see cref="TutorialHolder"/> ends it. Every load of that
/// scene shows it again; in other scenes the component does nothing.
/// </summary>
public sealed class Tutorial : Component
{
    public const int TutorialSceneIndex = 2;

    /// <summary>The tutorial panel, with its <see cref="TutorialHolder"/>.</summary>
    public GameObject? tutorialHolder;

    /// <summary>Seconds of game time before the tutorial shows.</summary>
    public float timeLeft = 2f;

    [NotData] public bool tutorialPlayed;

    public GameObject? pauseButton;
    public GameObject? fireButton;
    public GameObject? joystickButton;
    public GameObject? shieldButton;
    public GameObject? inventoryButton;

    /// <summary>The tutorial panel's own controls.</summary>
    public GameObject? tutorialButtons;

    /// <summary>The top in-game bar.</summary>
    public Animator? buttonsTop;

    /// <summary>True while the tutorial is shown.</summary>
    [NotData] public bool tutorialScreenActive;

    protected override void OnFirstFrame() => tutorialHolder?.SetActive(false);

    protected override void OnFrame()
    {
        if (Simulation.Scenes.ActiveSceneIndex != TutorialSceneIndex) return;
        timeLeft -= Time.DeltaTime;
        if (timeLeft < 0f && !tutorialPlayed)
        {
            StartTutorial();
            tutorialPlayed = true;
        }
    }

    private void StartTutorial()
    {
        tutorialScreenActive = true;
        Panels.Play(buttonsTop, ScreenStates.TopBarOut);
        SetControls(false);
        tutorialButtons?.SetActive(true);
        Time.TimeScale = 0f;
        tutorialHolder?.SetActive(true);
        Panels.Focus(tutorialButtons);
    }

    /// <summary>Shows or hides the five in-game controls the tutorial covers.</summary>
    public void SetControls(bool shown)
    {
        pauseButton?.SetActive(shown);
        fireButton?.SetActive(shown);
        joystickButton?.SetActive(shown);
        shieldButton?.SetActive(shown);
        inventoryButton?.SetActive(shown);
    }
}
