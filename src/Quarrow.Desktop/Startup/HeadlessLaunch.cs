namespace Quarrow.Desktop.Startup;

/// <summary>Starts the same game with no window and no sound device.</summary>
internal static class HeadlessLaunch
{
    public static int Run(GameSession session)
    {
        var loading = new LoadingJob();
        var startScene = Launch.Prepare(session, loading);
        loading.AddMainThread("scene", () => session.Simulation.Scenes.LoadNow(startScene));
        loading.RunAll();
        return HeadlessHost.Run(session);
    }
}
