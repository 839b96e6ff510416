namespace Quarrow.Desktop.Startup;

/// <summary>What the window and the headless mode do alike before the first frame.</summary>
internal static class Launch
{
    /// <summary>Finds the content and checks the start scene; returns the scene to start in.</summary>
    public static string Prepare(GameSession session)
    {
        session.AttachContent();
        var start = session.ChooseStartScene();
        session.Log.Info($"Starting in scene '{start}'.");
        return start;
    }
}
