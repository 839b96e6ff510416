using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Screens;

/// <summary>The tutorial panel: its controls (or points of its animation) pause, resume and end it.</summary>
public sealed class TutorialHolder : Component
{
    [NotData] public Animator? animator;

    /// <summary>The top in-game bar, brought back at the end.</summary>
    public Animator? buttonsTop;

    public AudioClip? gunShopSound;

    protected override void OnFirstFrame() => animator = GetComponent<Animator>();

    public void pauseAnimation()
    {
        Click();
        if (Own() is { } a) a.Speed = 0f;
    }

    public void resumeAnimation()
    {
        Click();
        if (Own() is { } a) a.Speed = 1f;
    }

    /// <summary>Gives back the five controls, the top bar and time, and closes the panel.</summary>
    public void finishTutorial()
    {
        var tutorial = GetComponentInParent<Tutorial>();
        if (tutorial != null)
        {
            tutorial.SetControls(true);
            tutorial.tutorialButtons?.SetActive(false);
        }
        buttonsTop?.GameObject.SetActive(true);
        Panels.Play(buttonsTop, ScreenStates.TopBarIn);
        Time.TimeScale = 1f;
        GameObject.SetActive(false);
        if (tutorial != null) tutorial.tutorialScreenActive = false;
    }

    // The panel's controls may be pressed before its first frame has run.
    private Animator? Own() => animator ??= GetComponent<Animator>();

    private void Click() => Panels.Click(Simulation, gunShopSound);
}
