namespace Quarrow.Game.Screens;

/// <summary>
/// The animation states every screen plays on its panels, the in-game bars and the dimmer, in the menu and in the
/// level alike. The clips are content (animators/ScreenPanel, MenuBar, OptionsPanel, Dimmer, InGameTopBar,
/// InGameBottomBar).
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

    /// <summary>The options panel in the level's pause menu.</summary>
    public const string OptionsIn = "OptionsAppear";
    public const string OptionsOut = "OptionsDisappear";

    /// <summary>The same options panel in the main menu, which names its states apart.</summary>
    public const string MenuOptionsIn = "OptionsMenuAppear";
    public const string MenuOptionsOut = "OptionsMenuDisappear";

    public const string HealthBarHit = "HealthBarHitAnim";

    /// <summary>Seconds after a screen closes before its dimmer object is switched off (the fade's length).</summary>
    public const float DimmerOffDelay = 0.4f;
}
