/*
 * Checks how an audio source starts, changes, ends and silences its voices, with a recording
 * output in place of a sound device. The tests build a headless runner, load a scene that holds
 * the source, and then mix calls on the source with `Step`, which moves the simulation on by whole
 * frames. Results are read from two sides: what the source says of itself, and the events and
 * sounding voices the output has recorded. Expected frame counts come from clip seconds divided by
 * pitch, times frames per second.
 */
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Steps one frame after loading, so a test begins with the source already live in its scene.
    /// The caller owns the returned runner and has to dispose it. With a null clip the source has
    /// nothing to play.
    /// </summary>
    private static (HeadlessRunner Run, AudioSource Source, RecordingAudioOutput Output) Channel(int fps = 30, AudioClip? clip = null)
    {
        RecordingAudioOutput? output = null;
        HeadlessRunner? run = null;
        // The output needs the frame counter of a runner that is itself built with this output.
        // The lambda breaks the circle by reading `run` when it is called, so it must not be
        // called before the next statement has assigned it.
        output = new RecordingAudioOutput(() => run!.Simulation.Time.FrameCount);
        run = new HeadlessRunner(framesPerSecond: fps, audioOutput: output);
        AudioSource? source = null;
        run.Load("T", sim => source = sim.CreateObject("speaker").AddComponent<AudioSource>());
        source!.Clip = clip;
        run.Step(1);
        return (run, source, output);
    }

    /// <summary>Frames stepped after the call to Play during which the source still reads as playing.</summary>
    private static int FramesStillPlaying(HeadlessRunner run, AudioSource source, int limit = 1000)
    {
        // Steps first and looks afterwards, so the frame in which the sound ends is not counted:
        // 0.1 s at 30 frames a second takes three frames and gives 2. A source that does not stop
        // gives `limit` instead of hanging the test.
        var n = 0;
        while (n < limit)
        {
            run.Step(1);
            if (!source.IsPlaying) return n;
            n++;
        }
        return n;
    }

    /// <summary>
    /// The expected count is the playing time in frames, rounded up, less one. A clip of 0.5 s at
    /// pitch 0.8 lasts 0.625 s, or 18.75 frames at 30 a second, so it ends in the 19th and gives
    /// 18. A pitch of -2 takes as long as 2, and time scales of 0 and 3 do not alter the count.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 30, 1f, 2)]
    [InlineData(0.1f, 2f, 30, 1f, 1)]
    [InlineData(0.1f, 0.5f, 30, 1f, 5)]
    [InlineData(0.1f, -2f, 30, 1f, 1)]
    [InlineData(1f, 1.25f, 30, 1f, 23)]
    [InlineData(0.5f, 1f, 60, 1f, 29)]
    [InlineData(0.1f, 1f, 50, 1f, 4)]
    [InlineData(0.1f, 1f, 30, 0f, 2)]
    [InlineData(0.5f, 0.8f, 30, 0f, 18)]
    [InlineData(0.3f, 1f, 30, 3f, 8)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch_in_real_time(float seconds, float pitch, int fps, float timeScale, int expectedFrames)
    {
        var (run, source, output) = Channel(fps, new AudioClip("blip", seconds));
        using var _ = run;
        run.Simulation.Time.TimeScale = timeScale;
        source.Pitch = pitch;
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(expectedFrames, FramesStillPlaying(run, source));
        // The device is told the voice is over in the frame the simulation decided it was.
        Assert.Empty(output.Sounding);
        Assert.Equal(0, run.Audio.SoundingSources);
    }

    [Fact]
    public void A_pitch_change_while_playing_applies_to_the_rest_of_the_clip()
    {
        var (run, source, output) = Channel(clip: new AudioClip("long", 1f));
        using var _ = run;
        source.Play();
        run.Step(15);                        // half the clip at pitch 1
        Assert.Equal(0.5f, source.PlaybackSeconds, 3);
        source.Pitch = 2f;                   // the other half takes 0.25 s: 7.5 frames
        Assert.Equal(7, FramesStillPlaying(run, source));
        // The new pitch reaches the voice that is already sounding as one change event, not as a
        // stop and a new start.
        var change = Assert.Single(output.Events, e => e.Kind == AudioEventKind.Change);
        Assert.Equal(2f, change.Settings.Pitch);
    }

    [Fact]
    public void Play_restarts_from_the_beginning_and_cuts_what_was_playing()
    {
        var (run, source, output) = Channel(clip: new AudioClip("shot", 0.2f));
        using var _ = run;
        source.Play();
        run.Step(4);
        var second = new AudioClip("other", 0.2f);
        source.Clip = second;                // changing the clip stops the old one at once
        Assert.False(source.IsPlaying);
        source.Play();
        // 0.2 s is six frames, counted afresh from the second `Play`; the four frames spent on the
        // first clip do not shorten it.
        Assert.Equal(5, FramesStillPlaying(run, source));
        var kinds = output.Events.Select(e => (e.Kind, e.Clip!.Name)).ToList();
        Assert.Equal(new[] { (AudioEventKind.Start, "shot"), (AudioEventKind.Stop, "shot"), (AudioEventKind.Start, "other"), (AudioEventKind.Stop, "other") }, kinds);
        // Each of the two starts has a voice of its own, which lets the events of one playback be
        // told from those of the other.
        Assert.NotEqual(output.Events[0].Voice, output.Events[2].Voice);
    }

    [Fact]
    public void A_channel_reused_in_the_frame_its_clip_ran_out_ends_the_old_voice_instead_of_changing_it()
    {
        HeadlessRunner? r = null;
        var output = new RecordingAudioOutput(() => r!.Simulation.Time.FrameCount);
        // `r` is there for the lambda above, which cannot use `run` before it is declared.
        using var run = r = new HeadlessRunner(audioOutput: output);
        AudioSource? source = null;
        run.Load("T", sim =>
        {
            source = sim.CreateObject("channel").AddComponent<AudioSource>();
            source.Clip = new AudioClip("click", 0.1f);
            var p = sim.CreateObject("caller").AddComponent<Quarrow.Engine.Tests.Input.InputProbe>();
            // As a sound player does: pitch first, then the clip, then play, whenever the channel is free.
            p.Frame = _ =>
            {
                if (source.IsPlaying) return;
                source.Pitch = source.Pitch == 1f ? 1.2f : 1f;
                source.Play();
            };
        });
        run.Step(12);
        Assert.DoesNotContain(output.Events, e => e.Kind == AudioEventKind.Change);
        var starts = output.Started.ToList();
        // Both pitches take three frames: 0.1 s is 3 frames at pitch 1 and 2.5, rounded up, at
        // pitch 1.2. The starts therefore fall in frames 1, 4, 7 and 10, and the fourth voice is
        // still sounding after the twelfth step.
        Assert.Equal(4, starts.Count);
        Assert.Equal(new[] { 1.2f, 1f, 1.2f, 1f }, starts.Select(e => e.Settings.Pitch));
        Assert.Equal(new[] { 1, 4, 7, 10 }, starts.Select(e => e.Frame));
        Assert.Single(output.Sounding);
    }

    [Fact]
    public void A_looping_clip_plays_on_until_looping_is_turned_off_then_finishes_its_round()
    {
        var (run, source, output) = Channel(clip: new AudioClip("ambient", 0.5f));
        using var _ = run;
        source.Loop = true;
        source.Play();
        run.Step(100);                       // 3.33 s: six and two thirds rounds
        Assert.True(source.IsPlaying);
        // The position wraps with each round: 3.333 s less six rounds of 0.5 s leaves 0.333 s.
        Assert.Equal(1f / 3f, source.PlaybackSeconds, 3);
        source.Loop = false;                 // 1/6 s of this round is left: 5 frames
        Assert.Equal(4, FramesStillPlaying(run, source));
        Assert.True(output.Started.Single().Settings.Loop);
        Assert.False(output.Events.Single(e => e.Kind == AudioEventKind.Change).Settings.Loop);
    }

    [Fact]
    public void One_shots_sound_over_the_clip_keep_the_source_busy_and_stop_with_it()
    {
        var (run, source, output) = Channel(clip: new AudioClip("music", 0.1f));
        using var _ = run;
        source.Volume = 0.5f;
        source.Play();
        source.PlayOneShot(new AudioClip("click", 0.3f), 0.5f);
        run.Step(4);                         // the clip is over, the one-shot is not
        Assert.True(source.IsPlaying);
        // The position belongs to the clip, so it is back at 0 although the one-shot, nine frames
        // long, keeps the source playing.
        Assert.Equal(0f, source.PlaybackSeconds);
        var shot = output.Started.Single(e => e.Clip!.Name == "click");
        // The source's volume times the one given in the call: 0.5 * 0.5.
        Assert.Equal(0.25f, shot.Settings.Volume);
        Assert.False(shot.Settings.Loop);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Sounding);
    }

    /// <summary>
    /// Each row pairs a label with an action that should silence the source. The parent row needs a
    /// source whose object has a parent, and the scene row needs a registered scene named "Empty";
    /// the test that uses the rows sets up both.
    /// </summary>
    public static TheoryData<string, Action<AudioSource, HeadlessRunner>> Silencers => new()
    {
        { "disable the source", (s, _) => s.Enabled = false },
        { "deactivate its object", (s, _) => s.GameObject.SetActive(false) },
        { "deactivate its parent", (s, _) => s.Transform.Parent!.GameObject.SetActive(false) },
        { "destroy its object", (s, r) => r.Simulation.Destroy(s.GameObject) },
        { "load another scene", (_, r) => r.Simulation.Scenes.LoadScene("Empty") },
    };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void A_source_that_goes_away_stops_on_the_device_too(string how, Action<AudioSource, HeadlessRunner> silence)
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        run.Simulation.Scenes.Register("Empty", _ => { });
        AudioSource? source = null;
        run.Load("T", sim =>
        {
            var parent = sim.CreateObject("speakers");
            source = sim.CreateObject("music", parent.Transform).AddComponent<AudioSource>();
            // A looping clip of 60 s cannot run out during the two steps below, so the silence at
            // the end must come from the action.
            source.Clip = new AudioClip("theme", 60f);
            source.Loop = true;
        });
        source!.Play();
        run.Step(1);
        Assert.Single(output.Sounding);
        silence(source, run);
        // The checks wait for one more frame, so an action may take effect at once or during the
        // next step. The source is still read afterwards, even where its object was destroyed.
        run.Step(1);
        Assert.False(source.IsPlaying, how);
        Assert.Empty(output.Sounding);
    }

    [Fact]
    public void A_source_set_to_play_on_awake_starts_whenever_it_is_enabled_and_never_while_disabled()
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        // The template is built outside the simulation and stays silent; `Spawn` makes the live
        // copy, which takes over its clip and settings.
        var template = new GameObject("jukebox");
        var t = template.AddComponent<AudioSource>();
        t.Clip = new AudioClip("theme", 2f);
        t.PlayOnAwake = true;
        t.Pitch = 1.5f;
        t.Volume = 0.4f;
        t.Loop = true;
        AudioSource? live = null;
        run.Load("T", sim => live = sim.Spawn(template).GetComponent<AudioSource>());
        // The copy plays as soon as `Load` returns, without a step by the test.
        Assert.True(live!.IsPlaying);
        Assert.False(t.IsPlaying);
        Assert.Equal(new VoiceSettings(1.5f, 0.4f, true), output.Started.Single().Settings);

        live.Enabled = false;
        live.Play();                          // a disabled source plays nothing
        Assert.False(live.IsPlaying);
        live.Enabled = true;                  // enabling starts it again from the top
        Assert.True(live.IsPlaying);
        Assert.Equal(2, output.Started.Count());
        run.Step(1);
        Assert.Single(output.Sounding);
    }

    [Fact]
    public void A_source_without_a_clip_or_with_a_silent_clip_is_never_busy()
    {
        var (run, source, output) = Channel();
        using var _ = run;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Empty(output.Events);
        // A clip of no length is not busy even before a step. Its events are left unchecked here;
        // what counts is that no voice still sounds a frame later.
        source.Clip = new AudioClip("nothing", 0f);
        source.Play();
        Assert.False(source.IsPlaying);
        run.Step(1);
        Assert.Empty(output.Sounding);
    }
}
