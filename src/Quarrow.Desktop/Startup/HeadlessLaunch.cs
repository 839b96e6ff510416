using Quarrow.Engine.Audio;

namespace Quarrow.Desktop.Startup;

/// <summary>Starts the same game with no window and no sound device.</summary>
internal static class HeadlessLaunch
{
    public static int Run(GameSession session)
    {
        session.InstallAudio(NullAudioOutput.Instance);
        var startScene = Launch.Prepare(session);
        session.Start(startScene);
        return HeadlessHost.Run(session);
    }
}
