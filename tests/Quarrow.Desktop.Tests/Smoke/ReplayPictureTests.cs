namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>A recording played in the window gives the same picture every time, whatever the machine's timing.</summary>
public class ReplayPictureTests
{
    // The figure walks right and is still walking on the last frame run, where a blend by the wall clock would show it
    // (and the camera following it) somewhere else on each run. Long frames and a large window, which is slow to draw,
    // make that blend differ by more than a pixel from run to run.
    private const string Recording =
        "quarrow-input 1\nseed 5\nframe-seconds 0.2\nscene Sandbox\nframe 1\ncontrollers Keyboard\naxis Horizontal 1\nend 40\n";

    [DisplayFact]
    public void The_same_recording_gives_byte_identical_screenshots()
    {
        using var run = new ProgramRun();
        run.Environment["ALSOFT_DRIVERS"] = "null";
        var recording = run.PathOf("walk.qrec");
        File.WriteAllText(recording, Recording);
        var shots = new List<byte[]>();
        for (var i = 0; i < 4; i++)
        {
            var shot = run.PathOf($"replay-{i}.png");
            run.Start("--replay", recording, "--frames", "12", "--window", "3840x2160", "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}\n{run.Log}");
            shots.Add(File.ReadAllBytes(shot));
        }
        for (var i = 1; i < shots.Count; i++) Assert.True(shots[0].AsSpan().SequenceEqual(shots[i]), $"replay {i} drew a different picture from replay 0");
    }
}
