using Quarrow.Desktop.Window;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Startup;

/// <summary>Starts the same game with no window and no sound device.</summary>
internal static class HeadlessLaunch
{
    /// <summary>The screen headless play lays out for unless told otherwise: the window's first size.</summary>
    public static readonly (int Width, int Height) DefaultScreen = (1280, 720);

    public static int Run(GameSession session)
    {
        Setup(session, NullAudioOutput.Instance);
        return HeadlessHost.Run(session);
    }

    /// <summary>Everything before the first frame: sound output, screen size, content and the first scene.</summary>
    public static void Setup(GameSession session, IAudioOutput output)
    {
        session.InstallAudio(output);
        // Canvases and touches depend on the screen's size; the same size as the window makes a recording made in
        // the window press the same buttons here.
        var (w, h) = session.Options.WindowSize ?? DefaultScreen;
        var screen = ScreenLayout.For(w, h).Screen;
        Display.Of(session.Simulation).SetSize(screen.X, screen.Y);
        var startScene = Launch.Prepare(session);
        session.Start(startScene);
    }
}
