namespace Quarrow.Game.Screens;

/// <summary>The animation states every screen's panels share: bars slide in from above and out again, the options panel has its own pair.</summary>
public static class PanelStates
{
    public const string MoveDown = "PauseBtnMoveDown";
    public const string MoveUp = "PauseBtnMoveUp";
    public const string OptionsAppear = "OptionsMenuAppear";
    public const string OptionsDisappear = "OptionsMenuDisappear";
}
