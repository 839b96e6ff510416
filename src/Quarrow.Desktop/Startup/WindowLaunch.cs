using Quarrow.Desktop.Window;

namespace Quarrow.Desktop.Startup;

/// <summary>Starts the game in its window; loading happens inside the window so it can show progress.</summary>
internal static class WindowLaunch
{
    public static int Run(GameSession session)
    {
        DpiAwareness.Declare(session.Log);
        var loading = new LoadingJob();
        var startScene = Launch.Prepare(session, loading);
        using var window = new QuarrowWindow(session, loading);
        loading.AddMainThread("scene", () => session.Simulation.Scenes.LoadNow(startScene));
        window.Run();
        session.Quit();
        return 0;
    }
}
