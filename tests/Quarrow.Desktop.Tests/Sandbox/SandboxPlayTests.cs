/*
 * Runs whole game sessions without a window and checks the scene and the sounds afterwards. Play
 * writes the recording to a temporary folder, starts a session that replays it, and steps until
 * the session reports its end. The caller then owns both the session and the folder: it disposes
 * the session first, since the log and data live in that folder, and deletes the folder last.
 */
using Quarrow.Desktop.Startup;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Interface;

namespace Quarrow.Desktop.Tests.Sandbox;

/// <summary>The sandbox played headless by the program's own start-up, from a recording like the one the smoke test plays.</summary>
public class SandboxPlayTests
{
    /// <summary>
    /// The axis is on from frame 1 until it is set to 0 at frame 41: 40 frames of 1/30 second,
    /// about 1.33 seconds of walking. No end line is included, so each test adds its own.
    /// </summary>
    private const string Walk = "quarrow-input 1\nseed 1\nframe-seconds 0.033333335\nscene Sandbox\nframe 1\ncontrollers Keyboard\n"
        + "axis Horizontal 1\nframe 41\naxis Horizontal 0\n";

    /// <summary>
    /// Frame numbers carry on after the walk, so this must follow Walk in the text. The touch
    /// begins and ends at the same point, one frame apart.
    /// </summary>
    private const string Click = "frame 50\ntouch 0 began 164 60\nframe 51\ntouch 0 ended 164 60\nframe 52\nno-touches\n";

    private static (GameSession Session, RecordingAudioOutput Sound, string Folder) Play(string recording, (int, int)? screen = null)
    {
        var folder = Directory.CreateTempSubdirectory("quarrow-sandbox-").FullName;
        var path = Path.Combine(folder, "input.qrec");
        File.WriteAllText(path, recording);
        var session = GameSession.Create(new LaunchOptions
        {
            Headless = true,
            DataFolder = Path.Combine(folder, "data"),
            LogPath = Path.Combine(folder, "run.log"),
            ReplayPath = path,
            WindowSize = screen,
        });
        // The frame count is read when a sound starts, not here, so each recorded sound carries
        // the frame it began in.
        var sound = new RecordingAudioOutput(() => session.Simulation.Time.FrameCount);
        // Has to come before the first step, so that the scene and the sound output are in place
        // when the replay begins.
        HeadlessLaunch.Setup(session, sound);
        while (session.StepFrame())
        {
        }
        return (session, sound, folder);
    }

    /// <summary>
    /// Fails with the type and object name when either is missing, which says more than a null
    /// reference in an assertion.
    /// </summary>
    private static T Find<T>(GameSession s, string name) where T : class =>
        s.Simulation.FindByName(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'.");

    [Fact]
    public void Walking_right_for_forty_frames_carries_the_figure_eight_units_and_nothing_else_moves()
    {
        var (session, _, folder) = Play(Walk + "end 60\n");
        using (session)
        {
            var walker = session.Simulation.FindByName("Walker")!.Transform.Position;
            Assert.InRange(walker.X, 9.7f, 10.3f);
            Assert.InRange(walker.Y, -4.05f, -3.95f);
            // An exact match, unlike the ranges for the walker: the crate must not have moved at
            // all.
            Assert.Equal(new System.Numerics.Vector3(13, -1, 0), session.Simulation.FindByName("Crate B")!.Transform.Position);
            Assert.DoesNotContain(session.Log.Recent, e => e.Level == Quarrow.Engine.Diagnostics.LogLevel.Error);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Clicking_the_button_plays_the_chime_once_and_slides_the_panel_in()
    {
        var (session, sound, folder) = Play(Walk + Click + "end 90\n");
        using (session)
        {
            var chime = Assert.Single(sound.Started);
            Assert.Equal("chime", chime.Clip!.Name);
            // The click spans frames 50 and 51; the range leaves one more frame for the button to
            // react.
            Assert.InRange(chime.Frame, 50, 52);
            Assert.Equal("Shown", Find<Animator>(session, "Interface/Panel").CurrentStateName);
            // Compared to one decimal place, near the end of the slide; the recording runs to
            // frame 90 to give the panel time to arrive.
            Assert.Equal(-40f, Find<RectTransform>(session, "Interface/Panel").AnchoredPosition.X, 1);
        }
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_click_recorded_on_the_default_screen_misses_the_button_on_a_smaller_one()
    {
        // Touches are screen pixels; the button sits lower left, so the same point lands above it on a smaller screen.
        var (session, sound, folder) = Play(Walk + Click + "end 90\n", (640, 360));
        using (session)
        {
            // No sound and a panel still Hidden together show that the click never reached the
            // button, not just that one of its effects failed.
            Assert.Empty(sound.Started);
            Assert.Equal("Hidden", Find<Animator>(session, "Interface/Panel").CurrentStateName);
        }
        Directory.Delete(folder, recursive: true);
    }
}
