/*
 * Checks that a clip whose sample maker throws is reported once and leaves nothing playing. The
 * output is opened without a wanted device, so what counts is the log and the number of playing
 * voices.
 */
using Quarrow.Desktop.Audio;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Tests.Audio;

public sealed class LateMusicTests
{
    [Fact]
    public void A_track_whose_samples_fail_to_be_made_is_named_in_the_log_once_instead_of_going_silent_without_a_word()
    {
        var log = new Log();
        using var sound = SoundOutput.Open(log, wanted: false);
        using var output = new DeviceAudioOutput(sound);
        var clip = new AudioClip("music/broken", 3f, () => throw new InvalidDataException("track ends in the middle of a note"), 44100);

        output.Start(1, clip, new VoiceSettings(1f, 1f, Loop: true));
        output.Start(2, clip, new VoiceSettings(1f, 0.5f, Loop: true));
        // Polls for about five seconds at most, so a flag that never rises ends in a failed
        // assertion and not a hang.
        for (var i = 0; i < 500 && !clip.SamplesFailed; i++) Thread.Sleep(10);
        Assert.True(clip.SamplesFailed);
        // Two voices share the clip and two updates run, so a report per voice or per update would
        // break the single-error check.
        output.Update();
        output.Update();

        var errors = log.Recent.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        var line = Assert.Single(errors);
        Assert.Contains("music/broken", line, StringComparison.Ordinal);
        Assert.Contains("ends in the middle of a note", line, StringComparison.Ordinal);
        Assert.Equal(0, output.Playing);
    }
}
