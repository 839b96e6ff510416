using System.Diagnostics;
using System.Globalization;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// Runs the session with no window and no sound device: a frame count (or a recording) as fast as the machine goes,
/// or without either at the game's own pace until the system asks it to stop (Ctrl+C, a signal), which quits it as the
/// window's closing does.
/// </summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session)
    {
        var limit = session.Options.Frames;
        var paced = limit == null && !session.Replaying;
        var clock = Stopwatch.StartNew();
        var framesRun = 0;
        double due = 0;
        while (!session.StopRequested() && (limit == null || framesRun < limit))
        {
            due += session.FrameSeconds;
            if (!session.StepFrame()) break;
            framesRun++;
            if (paced)
            {
                var ahead = due - clock.Elapsed.TotalSeconds;
                if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        session.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Headless run: {framesRun} frames in {clock.Elapsed.TotalSeconds:0.000} s."));
        return 0;
    }
}
