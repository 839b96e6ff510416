using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Timing;

namespace Quarrow.Game.Screens;

/// <summary>
/// What every level screen keeps around its own panel: the dimmer over the level and the two in-game bars. The dimmer
/// object goes off a fade's length after the screen closes, unless a screen opens again first; the bars' buttons are
/// made deaf while a screen holds the game.
/// </summary>
internal sealed class LevelOverlay
{
    private readonly Component owner;
    private Routine? dimmerOff;

    public LevelOverlay(Component owner, GameObject? blackScreen, GameObject? inGameButtonsTop, GameObject? inGameButtonsBottom)
    {
        this.owner = owner;
        Dimmer = blackScreen;
        DimmerAnim = blackScreen?.GetComponent<Animator>();
        TopAnim = inGameButtonsTop?.GetComponent<Animator>();
        BottomAnim = inGameButtonsBottom?.GetComponent<Animator>();
        TopButtons = new BarButtons(inGameButtonsTop);
        BottomButtons = new BarButtons(inGameButtonsBottom);
    }

    public GameObject? Dimmer { get; }
    public Animator? DimmerAnim { get; }
    public Animator? TopAnim { get; }
    public Animator? BottomAnim { get; }
    public BarButtons TopButtons { get; }
    public BarButtons BottomButtons { get; }

    /// <summary>Switches the dimmer object on (a pending switch-off of the last screen is called off) and fades it in.</summary>
    public void ShowDimmer()
    {
        owner.StopRoutine(dimmerOff);
        dimmerOff = null;
        Dimmer?.SetActive(true);
        DimmerAnim?.Play(ScreenStates.DimmerIn);
    }

    /// <summary>Fades the dimmer out and switches its object off once the fade is over, so it never stands over the level.</summary>
    public void HideDimmer()
    {
        DimmerAnim?.Play(ScreenStates.DimmerOut);
        owner.StopRoutine(dimmerOff);
        dimmerOff = owner.StartRoutine(DimmerOff());
    }

    private IEnumerator<Wait> DimmerOff()
    {
        yield return Wait.ForSeconds(ScreenStates.DimmerOffDelay);
        dimmerOff = null;
        Dimmer?.SetActive(false);
    }
}
