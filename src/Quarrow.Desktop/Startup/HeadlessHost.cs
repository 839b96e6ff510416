using System.Diagnostics;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// Runs the session with no window and no sound device: a frame count as fast as the machine goes, or without one
/// at the game's own pace until the process is interrupted.
/// </summary>
internal static class HeadlessHost
{
    public static int Run(GameSession session)
    {
        var sim = session.Simulation;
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
            var clock = Stopwatch.StartNew();
            var framesRun = 0;
            while (!stop && (limit == null || framesRun < limit))
            {
                var frameSeconds = session.FrameSeconds;
                session.Input?.BeforeFrame();
                sim.Step((float)frameSeconds);
                session.Input?.AfterFrame();
                framesRun++;
                if (limit == null)
                {
                    var ahead = framesRun * frameSeconds - clock.Elapsed.TotalSeconds;
                    if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
            session.Log.Info($"Headless run: {framesRun} frames in {clock.Elapsed.TotalSeconds:0.000} s.");
            return 0;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
        }
    }
}
