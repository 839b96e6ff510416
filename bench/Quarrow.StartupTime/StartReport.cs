/*
 * Builds the printed summary: a Markdown table with one row per result, then the problems of every
 * kind. Table gets each kind's seconds keyed by round, and Median and Quantile reduce them to the
 * figures shown. The bare window's result must be in the list, though it may hold no times.
 */
using System.Globalization;
using System.Text;

namespace Quarrow.StartupTime;

/// <summary>The runs' times as a table: median with quartiles and range, and the ratio to the bare window.</summary>
internal static class StartReport
{
    public static string Table(IReadOnlyList<StartResult> results, int rounds)
    {
        var text = new StringBuilder();
        var bare = results.First(r => r.Kind == StartKind.Bare).Seconds;
        text.AppendLine();
        text.AppendLine(Invariant($"Time from starting the program to its first drawn frame, {rounds} rounds, in seconds:"));
        text.AppendLine();
        text.AppendLine("| start | runs | median | quartiles | range | median / bare median | median of per-round ratios |");
        text.AppendLine("|---|---|---|---|---|---|---|");
        foreach (var r in results)
        {
            // Quantile, Min and Max all fail on an empty list.
            if (r.Seconds.Count == 0)
            {
                text.AppendLine(Invariant($"| {Name(r.Kind)} | 0 | | | | | |"));
                continue;
            }
            var s = r.Seconds.Values.ToList();
            var ratio = bare.Count > 0 ? Median(s) / Median(bare.Values.ToList()) : double.NaN;
            // Only rounds timed for both are paired. With bare 1 and 2 and game 3 and 4, the
            // ratios 3 and 2 give 2.50, while the medians alone give 3.5 / 1.5 = 2.33.
            var perRound = r.Seconds.Where(x => bare.ContainsKey(x.Key)).Select(x => x.Value / bare[x.Key]).ToList();
            text.AppendLine(Invariant($"| {Name(r.Kind)} | {s.Count} | {Median(s):0.000} | {Quantile(s, 0.25):0.000}–{Quantile(s, 0.75):0.000} | {s.Min():0.000}–{s.Max():0.000} | {ratio:0.00} | {(perRound.Count > 0 ? Median(perRound) : double.NaN):0.00} |"));
        }
        var problems = results.SelectMany(r => r.Problems).ToList();
        if (problems.Count > 0)
        {
            text.AppendLine();
            text.AppendLine("Runs that do not count:");
            foreach (var p in problems) text.AppendLine("- " + p);
        }
        return text.ToString();
    }

    private static string Name(StartKind kind) => kind switch
    {
        StartKind.Bare => "bare window",
        StartKind.Warm => "game, warm cache",
        _ => "game, cold cache",
    };

    public static double Median(IReadOnlyList<double> values) => Quantile(values, 0.5);

    /// <summary>The <paramref name="q"/> quantile, between the two nearest sorted values.</summary>
    public static double Quantile(IReadOnlyList<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        // A fractional index: four values at q 0.25 give 0.75, three quarters of the way from the
        // first to the second.
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // Capped for q = 1 or a single value, where no next value exists.
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + (sorted[high] - sorted[low]) * (at - low);
    }

    /// <summary>
    /// Taking a FormattableString puts off the formatting, so the decimal point does not follow the
    /// system's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
