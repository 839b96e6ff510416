using System.Globalization;
using System.Text.RegularExpressions;

namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// The arena's fight in the real window, the log asked for: every second the log says what a frame cost, and a whole
/// frame (hall, crowd, shots, numbers, interface) takes a few draw calls because everything is drawn from one atlas.
/// </summary>
public partial class DrawCallSmokeTests
{
    [GeneratedRegex(@"Drawing: (\d+) frames in the last second, (\d+) draw calls and (\d+) sprites a frame \(the world (\d+) and (\d+); at most (\d+) calls\)")]
    private static partial Regex DrawingLine();

    [GeneratedRegex(@"Pacing over the run: frames ([\d.]+) ms")]
    private static partial Regex PacingLine();

    [DisplayFact]
    public void The_arena_logs_its_frames_and_draws_each_in_a_few_calls()
    {
        using var run = new ProgramRun();
        run.Start("--scene", "Arena", "--frames", "150", "--window", "1280x720");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Empty(run.LoggedErrors);
        var lines = DrawingLine().Matches(run.Log);
        Assert.True(lines.Count >= 2, run.Log);
        foreach (Match m in lines)
        {
            int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            Assert.True(N(2) <= 10 && N(6) <= 10, m.Value);
            // The hall's floor alone is hundreds of cells; the world is one texture, so one call holds it all.
            Assert.True(N(5) > 500, m.Value);
            Assert.InRange(N(4), 1, 2);
        }
        Assert.Matches(PacingLine(), run.Log);
    }
}
