using Quarrow.Game.Localization;

namespace Quarrow.Desktop.Window;

/// <summary>Something the player must know about the run that the game itself cannot show: it is said on screen at the start.</summary>
internal enum Notice
{
    /// <summary>The data folder cannot be written; nothing of this run is kept.</summary>
    NotSaving,

    /// <summary>Lines of the controls file were skipped.</summary>
    ControlsLinesSkipped,
}

internal static class NoticeText
{
    /// <summary>How long a notice stays, in seconds of play.</summary>
    public const double ShownSeconds = 8;

    /// <summary>The notice in the player's language.</summary>
    public static string Of(Notice notice) => notice switch
    {
        Notice.NotSaving => Locale.Text("notice_notsaving"),
        Notice.ControlsLinesSkipped => Locale.Text("notice_controlsskipped"),
        _ => notice.ToString(),
    };
}
