namespace Quarrow.Game.Screens;

/// <summary>
/// The animation states the level's screens play on their panels, the in-game bars and the dimmer. The clips are
/// content (animators/ScreenPanel, animators/Dimmer, animators/InGameTopBar, animators/InGameBottomBar).
/// </summary>
public static class ScreenStates
{
    public const string PanelIn = "PauseBtnMoveDown";
    public const string PanelOut = "PauseBtnMoveUp";
    public const string TopBarOut = "InGamBtnTopMoveUp";
    public const string TopBarIn = "InGamBtnTopMoveDown";
    public const string BottomBarOut = "InGamBtnBottomMoveDown";
    public const string BottomBarIn = "InGamBtnBottomMoveUp";
    public const string DimmerIn = "FadeIn";
    public const string DimmerOut = "FadeOut";
    public const string OptionsIn = "OptionsAppear";
    public const string OptionsOut = "OptionsDisappear";
    public const string HealthBarHit = "HealthBarHitAnim";

    /// <summary>Seconds after a screen closes before its dimmer object is switched off (the fade's length).</summary>
    public const float DimmerOffDelay = 0.4f;
}
