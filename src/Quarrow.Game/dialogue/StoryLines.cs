using System.Globalization;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// Which text key a story zone's number speaks, and which companion answer it cues. Zone N speaks "zeru_sc_N" for
/// every N from 1 to <see cref="LastLine"/> except the numbers the story skips; a cue asks the companion who is meant
/// to answer that line (the companions' answers are numbered by cue).
/// </summary>
public static class StoryLines
{
    public const int LastLine = 122;

    // Numbers inside the range that have no line of their own.
    private static readonly HashSet<int> Silent = new() { 17, 19, 35 };

    // Line number to cue. 106 asks for the same answer as 100.
    private static readonly Dictionary<int, int> Cues = new()
    {
        [36] = 1, [37] = 2, [38] = 3, [39] = 4, [41] = 5, [43] = 6, [46] = 7, [49] = 8, [51] = 9, [54] = 10,
        [61] = 11, [62] = 12, [63] = 13, [100] = 14, [102] = 15, [103] = 16, [106] = 14,
    };

    /// <summary>The text key of zone <paramref name="number"/>, or null for a number with no line.</summary>
    public static string? Key(int number) =>
        number is >= 1 and <= LastLine && !Silent.Contains(number) ? "zeru_sc_" + number.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>The companion cue of zone <paramref name="number"/>, or null when its line asks for no answer.</summary>
    public static int? Cue(int number) => Cues.TryGetValue(number, out var cue) ? cue : null;
}
