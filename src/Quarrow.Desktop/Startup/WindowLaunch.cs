using Quarrow.Desktop.Audio;
using Quarrow.Desktop.Input;
using Quarrow.Desktop.Sponsor;
using Quarrow.Desktop.Window;

namespace Quarrow.Desktop.Startup;

/// <summary>Starts the game in its window; loading happens inside the window so it can show progress.</summary>
internal static class WindowLaunch
{
    public static int Run(GameSession session)
    {
        using var sponsorLayer = new SponsorLayer(session.Log);
        SponsorServices.Install(session, sponsorLayer);
        // What the command line asked for is checked before any device: a mistake in it opens no sound and no window.
        var startScene = Launch.Prepare(session);
        // The art and music decode while the sound device and the window open. Headless play never hears the music
        // and renders none.
        session.StartWarming();
        DpiAwareness.Declare(session.Log);
        // The sound device is opened before the window, which starts the platform's sound with it.
        using var sound = SoundOutput.Open(session.Log, wanted: true);
        using var voices = new DeviceAudioOutput(sound);
        session.InstallAudio(voices);
        using var sponsor = new SponsorPresenter(sponsorLayer, session.Simulation, sound, session.Assets);
        var keys = new KeyLatch();
        var bindingsPath = Path.Combine(session.Folders.Persistent, BindingsFile.FileName);
        var bindings = BindingsFile.Load(bindingsPath, session.Log);
        if (bindings.Skipped.Count > 0) session.Notices.Add(Notice.ControlsLinesSkipped);
        var editor = new ControlsEditor(bindings, bindingsPath, session.Log);
        session.Simulation.SetService<Quarrow.Game.Screens.IControlsOptions>(editor);
        var devices = new DeviceInputSource(keys, bindings) { Editor = editor };
        sponsor.PadBackHeld = devices.PadCancelHeld;
        session.UseDevices(devices);
        using var window = new QuarrowWindow(session, startScene, sound, keys, devices, sponsor);
        window.Run();
        session.Quit();
        return 0;
    }
}
