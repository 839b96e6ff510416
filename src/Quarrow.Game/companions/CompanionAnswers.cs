using System.Globalization;

namespace Quarrow.Game.Companions;

/// <summary>
/// Which companion answers which cue of the player's story lines, and with which text key: cue N is answered with
/// "comp_f_N" by the companion whose rows hold N. Vudur answers none.
/// </summary>
public static class CompanionAnswers
{
    /// <summary>One row: the companion and the inclusive range of cues it answers.</summary>
    public readonly record struct Row(CompanionName Companion, int FirstCue, int LastCue);

    public static readonly IReadOnlyList<Row> Rows = new Row[]
    {
        new(CompanionName.Rozure, 1, 10),
        new(CompanionName.Zeve, 11, 13),
        new(CompanionName.Vodavid, 14, 16),
    };

    /// <summary>The text key of the answer to <paramref name="cue"/>.</summary>
    public static string Key(int cue) => KeyPrefix + cue.ToString(CultureInfo.InvariantCulture);

    public const string KeyPrefix = "comp_f_";

    /// <summary>Whether <paramref name="companion"/> answers <paramref name="cue"/>.</summary>
    public static bool Answers(CompanionName companion, int cue)
    {
        foreach (var row in Rows)
        {
            if (row.Companion == companion && cue >= row.FirstCue && cue <= row.LastCue) return true;
        }
        return false;
    }

    /// <summary>The companion who answers <paramref name="cue"/>, or null for a cue nobody answers.</summary>
    public static CompanionName? Answerer(int cue)
    {
        foreach (var row in Rows)
        {
            if (cue >= row.FirstCue && cue <= row.LastCue) return row.Companion;
        }
        return null;
    }
}
