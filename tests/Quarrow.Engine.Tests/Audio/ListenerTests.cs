/*
 * Checks what acts on all sources together: the master volume, the mute switch and the
 * application's pause. Sources play through a headless runner into a recording output, and the
 * tests compare the volumes of the sounding voices with source volume times master volume. Changes
 * to either factor are expected on voices already playing, without a restart.
 */
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Audio;

public class ListenerTests
{
    [Fact]
    public void The_listener_volume_and_mute_scale_every_voice_while_it_plays()
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        AudioSource? a = null, b = null;
        run.Load("T", sim =>
        {
            a = sim.CreateObject("a").AddComponent<AudioSource>();
            b = sim.CreateObject("b").AddComponent<AudioSource>();
        });
        a!.Clip = b!.Clip = new AudioClip("hum", 10f);
        a.Volume = 0.5f;
        run.Audio.MasterVolume = 0.5f;
        a.Play();
        b.Play();
        // Sorted, because the test knows which levels should sound but relies on no order among
        // the voices. At first they are 0.5 * 0.5 for `a` and 1 * 0.5 for `b`.
        float[] Volumes() => output.Sounding.Values.Select(v => v.Settings.Volume).Order().ToArray();
        Assert.Equal(new[] { 0.25f, 0.5f }, Volumes());

        run.Audio.MasterVolume = 1f;
        Assert.Equal(new[] { 0.5f, 1f }, Volumes());
        run.Audio.Muted = true;
        Assert.All(output.Sounding.Values, v => Assert.Equal(0f, v.Settings.Volume));
        // Muting takes the level to 0 but stops nothing, so both sources can be heard again when
        // it is lifted.
        Assert.True(a.IsPlaying && b.IsPlaying);
        run.Audio.Muted = false;
        Assert.Equal(new[] { 0.5f, 1f }, Volumes());
        b.Volume = 0.2f;
        Assert.Equal(new[] { 0.2f, 0.5f }, Volumes());

        var changes = output.Events.Count(e => e.Kind == AudioEventKind.Change);
        run.Audio.MasterVolume = 1f;          // set every frame by the game: no change, no traffic
        Assert.Equal(changes, output.Events.Count(e => e.Kind == AudioEventKind.Change));
        run.Audio.MasterVolume = 7f;
        Assert.Equal(1f, run.Audio.MasterVolume);
    }

    [Fact]
    public void While_the_application_is_paused_sounds_hold_where_they_are()
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        AudioSource? s = null;
        run.Load("T", sim => s = sim.CreateObject("s").AddComponent<AudioSource>());
        s!.Clip = new AudioClip("door", 0.1f);
        s.Play();
        run.Step(1);
        run.Simulation.ApplicationPause(true);
        Assert.True(output.Paused);
        // The clip lasts three frames. One is used before the pause, these ten use none, and the
        // two after it bring the clip to its end.
        run.Step(10);                          // a program that keeps stepping while paused
        Assert.True(s.IsPlaying);
        run.Simulation.ApplicationPause(false);
        Assert.False(output.Paused);
        run.Step(1);
        Assert.True(s.IsPlaying);
        run.Step(1);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// `heard` is `given` limited to 0 to 1, with not-a-number read as 0. The same rule is tried on
    /// a source's volume, a one-shot's volume and the master volume.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void Volumes_out_of_range_or_not_a_number_reach_the_output_between_0_and_1(float given, float heard)
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        AudioSource? master = null, own = null, shot = null;
        run.Load("T", sim =>
        {
            master = sim.CreateObject("master").AddComponent<AudioSource>();
            own = sim.CreateObject("own").AddComponent<AudioSource>();
            shot = sim.CreateObject("shot").AddComponent<AudioSource>();
        });
        var clip = new AudioClip("hum", 10f);
        own!.Volume = given;
        own.Clip = clip;
        own.Play();
        shot!.PlayOneShot(clip, given);
        Assert.Equal(new[] { heard, heard }, output.Sounding.Values.Select(v => v.Settings.Volume));
        master!.Clip = clip;
        // Only the source's own level is raised; the one-shot keeps the level it was started with.
        // For 0.25 the three voices then sound at 0.25, 0.25 and 0.25 * 0.25 = 0.0625.
        own.Volume = 1f;
        run.Audio.MasterVolume = given;
        master.Play();
        Assert.Equal(heard, run.Audio.MasterVolume);
        // The source at full volume and the new one hear the listener's level; the one-shot its own level times it.
        Assert.Equal(new[] { heard * heard, heard, heard }.Order(), output.Sounding.Values.Select(v => v.Settings.Volume).Order());
    }
}
