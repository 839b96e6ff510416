using System.Diagnostics;
using System.Globalization;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Diagnostics;

/// <summary>How fast the window runs: the time from the program's start to the first drawn game frame, and the draw rate.</summary>
internal sealed class FrameStats
{
    private static readonly Stopwatch SinceStart = Stopwatch.StartNew();

    private readonly Stopwatch drawing = new();
    private int draws;

    /// <summary>Starts the clock as early as possible; the rest of the runtime's start-up comes before it.</summary>
    public static void MarkProgramStart() => _ = SinceStart.Elapsed;

    public TimeSpan? FirstFrameAt { get; private set; }

    public void GameFrameDrawn(Log log)
    {
        draws++;
        if (FirstFrameAt != null) return;
        FirstFrameAt = SinceStart.Elapsed;
        drawing.Start();
        log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {FirstFrameAt.Value.TotalSeconds:0.000} s after the program started."));
    }

    public void Report(Log log, int simulationFrames)
    {
        var seconds = drawing.Elapsed.TotalSeconds;
        if (seconds <= 0) return;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Drew {draws} frames in {seconds:0.00} s ({draws / seconds:0.0} a second) for {simulationFrames} simulation frames ({simulationFrames / seconds:0.0} a second); resident memory {Environment.WorkingSet / (1024.0 * 1024.0):0} MB."));
    }
}
