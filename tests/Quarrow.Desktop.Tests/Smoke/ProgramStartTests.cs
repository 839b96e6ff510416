/*
 * Checks how the program starts, refuses to start, records, replays and stops, by running it as a
 * separate process through ProgramRun. A test prepares files and environment variables in the
 * run's own folder, starts the program, and then reads the exit code, the error output, the log
 * and the files left behind. Exit code 2 is expected where a start is refused and 0 where the run
 * succeeds. Preparation has to come before the start, because the environment is copied into the
 * process as it is launched. Tests marked DisplayFact leave out the headless option, and some of
 * them also read a screenshot through PngPicture.
 */
namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>The real program, started the way a player or a script starts it, without a window.</summary>
public class ProgramStartTests
{
    [Theory]
    [InlineData("--frames", "needs a value")]
    [InlineData("--frobnicate", "no option '--frobnicate'")]
    [InlineData("--seed=x", "whole number")]
    public void A_bad_option_exits_with_a_message_and_a_failure_code(string arg, string message)
    {
        // StartRaw passes the argument alone. Start would append the data folder and log options,
        // and "--frames" would then no longer be the last word on the line with nothing after it.
        using var run = new ProgramRun().StartRaw(arg);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Errors, StringComparison.Ordinal);
        Assert.Contains("--help", run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lists_the_options_and_succeeds()
    {
        // Help is expected on standard output, while the refusals above are read from standard
        // error.
        using var run = new ProgramRun().StartRaw("--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--screenshot FILE", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_start_scene_is_refused()
    {
        // Start waits for the exit and returns the same ProgramRun, so the using declaration
        // disposes the run that was started and deletes its folder.
        using var run = new ProgramRun().Start("--headless", "--frames", "3", "--scene", "Nowhere");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("There is no scene 'Nowhere'", run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void Headless_runs_the_frames_asked_for_and_writes_its_log()
    {
        using var run = new ProgramRun().Start("--headless", "--frames", "45", "--scene", "Sandbox", "--seed", "7");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Empty(run.LoggedErrors);
        Assert.Contains("seed 7", run.Log, StringComparison.Ordinal);
        Assert.Contains("Quarrow stopped after 45 frames", run.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Records a short run, then replays it from the file alone. Between the two, the file is
    /// parsed in the test's own process, so a fault in what was written shows up apart from a fault
    /// in replaying it.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_with_its_seed_scene_and_length()
    {
        using var run = new ProgramRun();
        var recording = run.PathOf("session.qrec");
        run.Start("--headless", "--frames", "20", "--scene", "Sandbox", "--seed", "9", "--record", recording);
        Assert.True(run.ExitCode == 0, run.Errors);
        var written = Quarrow.Engine.Input.Recording.InputRecording.Parse(File.ReadAllText(recording));
        Assert.Equal(9UL, written.Header.Seed);
        Assert.Equal("Sandbox", written.Header.Scene);
        Assert.Equal(20, written.Frames.Count);

        // No seed, scene or frame count is given here, so the recording has to supply all three.
        run.Start("--headless", "--replay", recording);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("seed 9", run.Log, StringComparison.Ordinal);
        Assert.Contains("Starting in scene 'Sandbox'", run.Log, StringComparison.Ordinal);
        Assert.Contains("The recording ended after 20 frames", run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_damaged_recording_is_refused_with_the_line_at_fault()
    {
        using var run = new ProgramRun();
        var recording = run.PathOf("cut.qrec");
        // The text breaks off after a held action, without the "end" line that closes the
        // recordings in the next test.
        File.WriteAllText(recording, "quarrow-input 1\nseed 3\nframe-seconds 0.033333335\nframe 1\nhold Fire\n");
        run.Start("--headless", "--replay", recording);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot be played", run.Errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("frame 99999999\nfrobnicate\nend 99999999\n", "line 5")]
    [InlineData("end 100000000\n", null)]
    public void A_recording_of_very_many_frames_is_checked_and_played_from_its_text(string rest, string? fault)
    {
        using var run = new ProgramRun();
        var recording = run.PathOf("long.qrec");
        File.WriteAllText(recording, "quarrow-input 1\nseed 3\nframe-seconds 0.033333335\n" + rest);
        // Five frames cap the play, yet the bad line stands after frame 99999999: the refusal
        // shows that the text is checked beyond the part that would be played. Start also throws
        // if the program takes longer than its two-minute limit, so stepping slowly through a
        // hundred million frames would fail the test.
        run.Start("--headless", "--frames", "5", "--replay", recording);
        if (fault == null)
        {
            Assert.True(run.ExitCode == 0, run.Errors);
            Assert.Contains("Quarrow stopped after 5 frames", run.Log, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(2, run.ExitCode);
            Assert.Contains(fault, run.Errors, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_refused_before_play()
    {
        using var run = new ProgramRun();
        // The folder is never created, so the recording file cannot be opened in it.
        run.Start("--headless", "--frames", "5", "--scene", "Sandbox", "--record", run.PathOf("no-such-folder/session.qrec"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot be written", run.Errors, StringComparison.Ordinal);
        // The missing log line is what shows that the refusal came before play; the exit code
        // alone would not tell.
        Assert.DoesNotContain("Headless run", run.Log, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_screenshot_that_cannot_be_saved_is_refused_before_the_window_opens()
    {
        using var run = new ProgramRun();
        // A plain file stands where the picture's folder would be, so even creating missing
        // folders cannot make the path usable.
        File.WriteAllText(run.PathOf("blocker"), "a file where a folder would have to be");
        run.Start("--frames", "5", "--scene", "Sandbox", "--screenshot", run.PathOf("blocker/shot.png"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("cannot be saved", run.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("First frame drawn", run.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_start_scene_is_found_in_any_case()
    {
        using var run = new ProgramRun().Start("--headless", "--frames", "3", "--scene", "sANDBOX");
        Assert.True(run.ExitCode == 0, run.Errors);
        // The log has to give the scene's own spelling, not the one typed.
        Assert.Contains("Starting in scene 'Sandbox'", run.Log, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void An_unknown_scene_is_refused_before_the_sound_device_is_opened()
    {
        using var run = new ProgramRun();
        // OpenAL Soft's wave driver makes its file when the device opens.
        var wave = run.PathOf("opened.wav");
        File.WriteAllText(run.PathOf("alsoft.conf"), $"[general]\ndrivers=wave\n[wave]\nfile={wave}\n");
        // This points OpenAL Soft at the configuration above, so an opened device would leave a
        // file that the last assertion can look for.
        run.Environment["ALSOFT_CONF"] = run.PathOf("alsoft.conf");
        run.Start("--frames", "3", "--scene", "Nowhere");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("There is no scene 'Nowhere'; the scenes are ", run.Log, StringComparison.Ordinal);
        // One known scene is enough to show that the message really lists names.
        Assert.Contains("Sandbox", run.Log, StringComparison.Ordinal);
        Assert.False(File.Exists(wave), "the sound device was opened for a run that could not start");
    }

    [DisplayFact]
    public void A_stored_window_size_the_screen_cannot_show_is_fitted_to_it_and_logged()
    {
        using var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        // The size is stored as if by an earlier run; no window option is passed below, since the
        // stored size is what is under test.
        File.WriteAllText(Path.Combine(run.DataFolder, "desktop.cfg"), "windowWidth=40000\nwindowHeight=40000\n");
        run.Environment["ALSOFT_DRIVERS"] = "null";
        var shot = run.PathOf("shot.png");
        run.Start("--frames", "3", "--scene", "Sandbox", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Contains("The window size 40000x40000 kept in desktop.cfg is larger than the screen's", run.Log, StringComparison.Ordinal);
        var picture = PngPicture.Read(shot);
        // The fitted size depends on the screen the test runs on, so only a plausible range is
        // checked.
        Assert.InRange(picture.Width, 320, 16384);
        // The oversized width must also be gone from the file once the program has exited.
        Assert.DoesNotContain("windowWidth=40000", File.ReadAllText(Path.Combine(run.DataFolder, "desktop.cfg")), StringComparison.Ordinal);
    }

    /// <summary>A data folder whose cache cannot be made (a file in its place; read-only media behave the same).</summary>
    private static ProgramRun WithUnpreparableDataFolder()
    {
        // The run is returned unstarted and still open: the caller chooses the options, starts it
        // and disposes it.
        var run = new ProgramRun();
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, "cache"), "a file where the cache folder belongs");
        run.Environment["ALSOFT_DRIVERS"] = "null";
        return run;
    }

    [Fact]
    public void A_data_folder_that_cannot_be_prepared_is_played_without_saving_and_the_log_says_so()
    {
        // Losing the data folder must not stop the game: the run still exits with 0 and plays its
        // five frames.
        using var run = WithUnpreparableDataFolder().Start("--headless", "--frames", "5", "--scene", "Sandbox");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains("the game is played without saving", run.Log, StringComparison.Ordinal);
        Assert.Contains("Quarrow stopped after 5 frames", run.Log, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_data_folder_that_cannot_be_prepared_is_said_on_screen()
    {
        using var run = WithUnpreparableDataFolder();
        var shot = run.PathOf("shot.png");
        run.Start("--frames", "5", "--scene", "Sandbox", "--window", "1280x720", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        // The log is covered by the headless test above; here the notice itself has to be visible,
        // so its letters are counted in the screenshot.
        var ink = NoticeInk(PngPicture.Read(shot));
        Assert.True(ink > 200, $"{ink} pixels of the notice's ink at the top of the picture");
    }

    /// <summary>The program's notice letters, in their own yellow, on the band across the top of the picture.</summary>
    private static int NoticeInk(PngPicture picture)
    {
        var ink = 0;
        // Only the top 40 rows are searched, and the picture must be at least that tall, because
        // the indexer does not clip.
        for (var y = 0; y < 40; y++)
        {
            for (var x = 0; x < picture.Width; x++)
            {
                // The match is exact, so letter edges blended with the band do not count.
                if (picture[x, y] == (255, 214, 120)) ink++;
            }
        }
        return ink;
    }

    [DisplayFact]
    public void A_controls_line_that_cannot_be_used_is_skipped_named_in_the_log_and_said_on_screen()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        Directory.CreateDirectory(run.DataFolder);
        var bindings = Path.Combine(run.DataFolder, "bindings.cfg");
        File.WriteAllText(bindings, "Shop = N\nHeal = Bogus\n");
        var shot = run.PathOf("shot.png");
        run.Start("--frames", "5", "--scene", "Sandbox", "--window", "1280x720", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
        Assert.Contains("line 2 \"Heal = Bogus\"", run.Log, StringComparison.Ordinal);
        Assert.True(NoticeInk(PngPicture.Read(shot)) > 200, "no notice on screen");
        // The player's file must stay exactly as it was, with the bad line still in it.
        Assert.Equal("Shop = N\nHeal = Bogus\n", File.ReadAllText(bindings));
    }

    [DisplayFact]
    public void A_run_with_a_frame_count_goes_on_when_another_window_takes_the_focus()
    {
        using var first = new ProgramRun();
        first.Environment["ALSOFT_DRIVERS"] = "null";
        first.StartInBackground("--frames", "150", "--scene", "Sandbox", "--window", "640x360");
        // Waiting for the first frame makes sure the second window opens over one that is already
        // drawing.
        Assert.True(first.WaitForLog("First frame drawn", TimeSpan.FromMinutes(1)), first.Log);
        // A second window opens and takes the focus while the first is still counting its frames.
        using (var second = new ProgramRun())
        {
            second.Environment["ALSOFT_DRIVERS"] = "null";
            second.Start("--frames", "10", "--scene", "Sandbox", "--window", "640x360");
        }
        // ExitCode stays 0 until WaitForExit fills it in, so the assertion below means nothing
        // before this call.
        first.WaitForExit();
        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.Contains("Quarrow stopped after 150 frames", first.Log, StringComparison.Ordinal);
    }

    /// <summary>
    /// Signal hands this number to libc's kill, so the tests that use it need a Unix system.
    /// </summary>
    private const int SigTerm = 15;

    [Fact]
    public void A_stop_signal_quits_a_headless_run_as_closing_the_window_does() => StopBySignal(headless: true);

    [DisplayFact]
    public void A_stop_signal_quits_the_window_as_closing_it_does() => StopBySignal(headless: false);

    /// <summary>
    /// Shared by the headless and windowed tests. No frame count is passed, so the signal has to
    /// end the run; if it did not, WaitForExit would kill the program after its limit and throw.
    /// </summary>
    private static void StopBySignal(bool headless)
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        // Other windows on the same screen must not pause this one by taking the focus.
        Directory.CreateDirectory(run.DataFolder);
        File.WriteAllText(Path.Combine(run.DataFolder, "desktop.cfg"), "runInBackground=1\n");
        var recording = run.PathOf("session.qrec");
        string[] args = ["--scene", "FiringRange", "--seed", "4", "--record", recording];
        run.StartInBackground(headless ? [.. args, "--headless"] : [.. args, "--window", "640x360"]);
        // The signal must not be sent before recording has begun, or there would be no recording
        // to check. The wait also fails if the program exits early.
        Assert.True(run.WaitForLog("Recording the input", TimeSpan.FromMinutes(1)), run.Log);
        // Long enough for the recording to have outgrown a write buffer.
        Thread.Sleep(TimeSpan.FromSeconds(3));

        run.Signal(SigTerm);
        run.WaitForExit();

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.Contains("Asked to stop by SIGTERM", run.Log, StringComparison.Ordinal);
        Assert.Contains("Quarrow stopped after", run.Log, StringComparison.Ordinal);
        // The quit save ran, and the recording has its end, so it replays.
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "gameSettings.dat")), "the quit save was not written");
        var written = Quarrow.Engine.Input.Recording.InputRecording.Parse(File.ReadAllText(recording));
        // How many frames fit into the wait depends on the machine, so only a low minimum is asked
        // for.
        Assert.True(written.Frames.Count > 10, $"{written.Frames.Count} frames recorded");
    }
}
