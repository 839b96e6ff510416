using System.Diagnostics;
using System.Globalization;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// Runs the session with no window and no sound device: a frame count (or a recording) as fast as the machine goes,
/// or without either at the game's own pace until the process is interrupted.
/// </summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session)
    {
        var stop = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            stop = true;
        };
        Console.CancelKeyPress += onCancel;
        try
        {
            var limit = session.Options.Frames;
            var paced = limit == null && !session.Replaying;
            var clock = Stopwatch.StartNew();
            var framesRun = 0;
            double due = 0;
            while (!stop && (limit == null || framesRun < limit))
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
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
