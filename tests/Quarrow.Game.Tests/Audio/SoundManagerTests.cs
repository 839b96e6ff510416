/*
 * Checks the sound manager's single-instance rule, its random choice of clip and pitch, and how it
 * shares out channels, by reading the audio sources after each call. Every test starts a headless
 * runner with a fixed seed, loads a bare scene whose setup builds the manager through SoundRig,
 * then plays clips on it. The setup callback hands the manager out through a local, so the load
 * has to come before the first use of that local. Sounds end only as frames are stepped, thirty to
 * the second, so clips started without a step between them overlap.
 */
using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The lengths matter to the timing below: Shot's 0.5 s is over after 15 frames, Boom's 1 s
    /// after 30.
    /// </summary>
    private static readonly AudioClip Shot = new("shot", 0.5f);
    private static readonly AudioClip Boom = new("boom", 1.0f);

    private static SoundManager Build(Simulation sim, string name = "Sound") => SoundRig.Build(sim, name);

    private static HeadlessRunner Run(out RecordingAudioOutput output)
    {
        output = new RecordingAudioOutput();
        return new HeadlessRunner(seed: 5, audioOutput: output);
    }

    [Fact]
    public void The_first_manager_serves_and_a_second_one_in_the_scene_is_destroyed_with_its_object()
    {
        using var run = Run(out _);
        SoundManager? first = null, second = null;
        run.Load("T", sim =>
        {
            first = Build(sim, "A");
            second = Build(sim, "B");
        });
        // The step comes before the checks, so a destruction that waits for the end of the frame
        // has taken effect too.
        run.Step(1);
        Assert.Same(first, SoundManager.instance);
        Assert.True(second!.GameObject.IsDestroyed);
        // No result is checked here: the call passes if playing through a destroyed manager does
        // not throw.
        second.RandomizeSfx(new List<AudioClip> { Shot });

        // A new scene brings a new manager, which takes over from the destroyed one.
        run.Simulation.Scenes.Register("Next", sim => Build(sim, "C"));
        run.Simulation.Scenes.LoadScene("Next");
        run.Step(1);
        Assert.Equal("C", SoundManager.instance!.GameObject.Name);
    }

    [Fact]
    public void Every_effect_plays_its_clip_on_its_own_channel_at_a_pitch_within_the_bounds()
    {
        using var run = Run(out _);
        SoundManager? m = null;
        run.Load("T", sim => m = Build(sim));
        // Each play method is paired with a getter, not a source, so the channel is read from the
        // manager after the call.
        var calls = new (Action<List<AudioClip>> Play, Func<AudioSource?> Channel)[]
        {
            (m!.RandomizeSfx, () => m.efxSource),
            (m.RandomizePlayerSfx, () => m.playerEfxSource),
            (m.RandomizePlayerSfx2, () => m.playerEfxSource2),
            (m.RandomizeEnemySfx, () => m.enemyEfxSource),
            (m.RandomizeEnemySfx2, () => m.enemyEfxSource2),
            (m.RandomizeEnemySfx3, () => m.enemyEfxSource3),
            (m.RandomizeEnemySfx4, () => m.enemyEfxSource4),
            (m.RandomizeCompanionSfx, () => m.companionEfxSource),
        };
        var pitches = new List<float>();
        foreach (var (play, channel) in calls)
        {
            // Fifty draws on eight channels give 400 pitches. The outer 0.02 at either end is a
            // twentieth of the 0.4 range, so even draws all but surely reach both, and the fixed
            // seed makes the result repeatable.
            for (var i = 0; i < 50; i++)
            {
                play(new List<AudioClip> { Shot });
                var c = channel()!;
                Assert.Same(Shot, c.Clip);
                Assert.True(c.IsPlaying);
                Assert.InRange(c.Pitch, 0.8f, 1.2f);
                pitches.Add(c.Pitch);
            }
        }
        Assert.False(m.menuMusicSource!.IsPlaying);
        Assert.True(pitches.Min() < 0.82f && pitches.Max() > 1.18f, "pitches should spread over the whole range");
    }

    [Fact]
    public void The_clip_index_is_drawn_before_the_pitch_from_the_shared_generator()
    {
        using var run = Run(out _);
        SoundManager? m = null;
        run.Load("T", sim => m = Build(sim));
        var clips = new List<AudioClip> { Shot, Boom, new("c", 0.2f) };
        var twin = new Rng(5);
        // Replay the manager's draws on a copy of the generator in the same state.
        run.Simulation.Random.Reseed(77);
        // Both generators are set to the same state only now, so draws made while the scene loaded
        // do not count.
        twin.Reseed(77);
        for (var i = 0; i < 20; i++)
        {
            m!.RandomizeSfx(clips);
            // The twin has to draw in the manager's order: an index from 0 to 2, then a pitch. One
            // extra or swapped draw in the manager would put the two out of step for the rest of
            // the loop. The same draw gives the same float, so the pitch is compared exactly.
            var index = twin.Range(0, clips.Count);
            var pitch = twin.Range(0.8f, 1.2f);
            Assert.Same(clips[index], m.efxSource!.Clip);
            Assert.Equal(pitch, m.efxSource.Pitch);
        }
    }

    [Fact]
    public void A_second_call_on_a_busy_channel_restarts_it_from_the_beginning()
    {
        using var run = Run(out var output);
        SoundManager? m = null;
        run.Load("T", sim => m = Build(sim));
        m!.RandomizeSfx(new List<AudioClip> { Boom });
        run.Step(15); // half a second into the one-second clip
        Assert.True(m.efxSource!.PlaybackSeconds > 0.3f);
        m.RandomizeSfx(new List<AudioClip> { Boom });
        // No frame has passed since the check above, so only the second call can have taken the
        // position from about 0.5 s back to the start.
        Assert.True(m.efxSource.PlaybackSeconds < 0.05f);
        Assert.True(m.efxSource.IsPlaying);
    }

    [Fact]
    public void Five_enemies_firing_at_once_make_four_shot_sounds()
    {
        using var run = Run(out _);
        SoundManager? m = null;
        run.Load("T", sim => m = Build(sim));
        // ToList makes the five calls here, once; a lazy query would play again each time it was
        // read. No frame passes between them, so the first four keep their channels busy and the
        // fifth finds none.
        var played = Enumerable.Range(0, 5).Select(_ => m!.RandomizeOnFreeEnemyChannel(new List<AudioClip> { Shot })).ToList();
        Assert.Equal(new[] { true, true, true, true, false }, played);
        Assert.True(new[] { m!.enemyEfxSource, m.enemyEfxSource2, m.enemyEfxSource3, m.enemyEfxSource4 }.All(s => s!.IsPlaying));

        // The close-range attack uses only the first two channels.
        run.Step(30);
        // The 30 frames outlast the 0.5 s shots, so all four channels are free again. With a limit
        // of two the third call still fails, and the third channel stays quiet.
        Assert.True(m.RandomizeOnFreeEnemyChannel(new List<AudioClip> { Boom }, channels: 2));
        Assert.True(m.RandomizeOnFreeEnemyChannel(new List<AudioClip> { Boom }, channels: 2));
        Assert.False(m.RandomizeOnFreeEnemyChannel(new List<AudioClip> { Boom }, channels: 2));
        Assert.False(m.enemyEfxSource3!.IsPlaying);
    }
}
