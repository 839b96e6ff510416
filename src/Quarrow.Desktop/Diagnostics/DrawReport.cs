using System.Diagnostics;
using System.Globalization;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Diagnostics;

/// <summary>
/// With a log file asked for on the command line, says once a second what the window's frames cost and how evenly
/// they came: draw calls and sprites a frame, the time between frames and the game time each picture moved on, and at
/// the end the same over the whole run.
/// </summary>
internal sealed class DrawReport
{
    private readonly Log log;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly FramePacing second = new();
    private readonly FramePacing run = new();
    private double nextReport = 1.0;
    private int frames;
    private long mostCalls;

    public DrawReport(Log log) => this.log = log;

    /// <summary>A game frame was drawn, showing game time <paramref name="shownSeconds"/> (<paramref name="unblendedSeconds"/> without the blend).</summary>
    public void Drawn(double shownSeconds, double unblendedSeconds, (long Calls, long Sprites) frame, (long Calls, long Sprites) world)
    {
        var now = clock.Elapsed.TotalSeconds;
        second.Drawn(now, shownSeconds, unblendedSeconds);
        run.Drawn(now, shownSeconds, unblendedSeconds);
        frames++;
        mostCalls = Math.Max(mostCalls, frame.Calls);
        if (now < nextReport) return;
        nextReport = now + 1.0;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Drawing: {frames} frames in the last second, {frame.Calls} draw calls and {frame.Sprites} sprites a frame (the world {world.Calls} and {world.Sprites}; at most {mostCalls} calls)."));
        log.Info("Pacing: " + Describe(second.Take()));
        frames = 0;
        mostCalls = 0;
    }

    /// <summary>Nothing was drawn for a while (loading, a frozen game): the gap is no frame step.</summary>
    public void Break()
    {
        second.Break();
        run.Break();
    }

    public void Finish()
    {
        if (run.Count == 0) return;
        log.Info("Pacing over the run: " + Describe(run.Take()));
    }

    private static string Describe((Spread Real, Spread Shown, Spread Unblended, Spread Miss) s) => string.Create(CultureInfo.InvariantCulture,
        $"frames {Ms(s.Real)} apart; the picture moved on {Ms(s.Shown)} of game time a frame, {Ms(s.Miss)} off the real time between them; without the blend it would move on {Ms(s.Unblended)} ({s.Real.Count} steps).");

    private static string Ms(Spread s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.Median * 1000:0.0} ms (10-90 %: {s.Low * 1000:0.0}-{s.High * 1000:0.0} ms)");
}
