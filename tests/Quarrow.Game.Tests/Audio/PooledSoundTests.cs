/*
 * Follows one explosion through the pool with an audio output that records what was started and
 * what is still sounding. The copy is spawned, lives a while, is destroyed and is spawned again
 * from the same template; its clip must have started twice in all but be sounding only once.
 */
using System.Numerics;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Setup;

namespace Quarrow.Game.Tests.Audio;

/// <summary>An explosion sounds as it comes up; a copy handed out again by the pool sounds again, and only once.</summary>
public sealed class PooledSoundTests
{
    [Theory]
    [InlineData("templates/bullets/ends/explosion", 5)]
    [InlineData("templates/bullets/ends/explosion", 60)]
    [InlineData("templates/bullets/ends/explosionLarge", 5)]
    public void A_reused_explosion_plays_its_sound_again_and_the_last_one_is_let_go(string path, int framesLived)
    {
        var output = new RecordingAudioOutput();
        using var run = new HeadlessRunner(audioOutput: output);
        var loader = GameContent.Install(run.Simulation, LoadedContent.Content);
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var template = loader.Template(path);

        var first = sim.Spawn(template, Vector3.Zero, 0f);
        run.Step();
        // This clip is then compared by reference, so other sounds cannot be mistaken for it.
        var boom = Assert.Single(output.Started).Clip;
        run.Step(framesLived);
        // After the longer life the explosion may already have ended by itself, so it is destroyed
        // only if it still exists.
        if (!first.IsDestroyed) sim.Destroy(first);
        run.Step(3);
        Assert.DoesNotContain(output.Sounding.Values, v => ReferenceEquals(v.Clip, boom));

        var reused = sim.Pool.Reused;
        var again = sim.Spawn(template, new Vector3(4f, 1f, 0f), 0f);
        // The counter and the identity check make sure the second spawn really is the old object,
        // without which the sound checks below would say nothing about reuse.
        Assert.Equal(reused + 1, sim.Pool.Reused);
        Assert.Same(first, again);
        run.Step();
        Assert.Equal(2, output.Started.Count(e => ReferenceEquals(e.Clip, boom)));
        Assert.Single(output.Sounding.Values, v => ReferenceEquals(v.Clip, boom));
    }
}
