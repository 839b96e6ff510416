namespace Quarrow.Desktop.Diagnostics;

/// <summary>
/// How evenly the window's frames come: for each drawn frame, the real time it was drawn and the game time its
/// picture shows, blended between two simulation frames and, beside it, as it would be without the blend (the last
/// simulation frame). A picture that moves on by the same game time as the real time between two draws looks smooth;
/// one that stands still for a draw and then jumps a whole simulation frame judders.
/// </summary>
internal sealed class FramePacing
{
    private readonly List<double> realSteps = new();
    private readonly List<double> shownSteps = new();
    private readonly List<double> unblendedSteps = new();
    private readonly List<double> misses = new();
    private (double Real, double Shown, double Unblended)? last;

    /// <summary>A drawn frame at <paramref name="realSeconds"/>, showing game time <paramref name="shownSeconds"/>; without the blend it would show <paramref name="unblendedSeconds"/>.</summary>
    public void Drawn(double realSeconds, double shownSeconds, double unblendedSeconds)
    {
        if (last is { } l)
        {
            realSteps.Add(realSeconds - l.Real);
            shownSteps.Add(shownSeconds - l.Shown);
            unblendedSteps.Add(unblendedSeconds - l.Unblended);
            misses.Add(Math.Abs(shownSeconds - l.Shown - (realSeconds - l.Real)));
        }
        last = (realSeconds, shownSeconds, unblendedSeconds);
    }

    /// <summary>Forgets the last frame, so a gap (loading, a frozen game) is not counted as one long step.</summary>
    public void Break() => last = null;

    public int Count => realSteps.Count;

    /// <summary>
    /// The steps since the last take, and how far each picture's step of game time missed the real time between its
    /// draws; then starts over (the last frame stays, so the next step is counted).
    /// </summary>
    public (Spread Real, Spread Shown, Spread Unblended, Spread Miss) Take()
    {
        var result = (Spread.Of(realSteps), Spread.Of(shownSteps), Spread.Of(unblendedSteps), Spread.Of(misses));
        realSteps.Clear();
        shownSteps.Clear();
        unblendedSteps.Clear();
        misses.Clear();
        return result;
    }
}

/// <summary>The median of some figures and the range that holds the middle 80 % of them (10th to 90th percentile).</summary>
internal readonly record struct Spread(int Count, double Median, double Low, double High)
{
    public static Spread Of(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return new Spread(0, 0, 0, 0);
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return new Spread(sorted.Length, Percentile(sorted, 0.5), Percentile(sorted, 0.1), Percentile(sorted, 0.9));
    }

    // Linear between the two nearest ranks, so the median of an even count is the mean of the middle two.
    private static double Percentile(double[] sorted, double p)
    {
        var rank = p * (sorted.Length - 1);
        var below = (int)Math.Floor(rank);
        var above = Math.Min(sorted.Length - 1, below + 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (rank - below);
    }
}
