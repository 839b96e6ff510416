/*
 * Guards against state outliving a run: it plays a PlayerRig to its end, keeps its state object
 * and sound manager, then hits a player in a bare run that has neither. Both kept objects must
 * stay untouched.
 */
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Audio;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Tests.Player;

/// <summary>The state object and the sound manager of a run that has ended must not serve the next run.</summary>
public class RunIsolationTests
{
    private static readonly Engine.Content.AudioClip HitSound = new("hit", 0.3f);

    [Fact]
    public void A_run_without_its_own_state_object_and_sound_manager_leaves_an_earlier_runs_alone()
    {
        GlobalControl earlier;
        SoundManager earlierSound;
        using (var first = new PlayerRig(state: s => s.moveSpeed = 9f))
        {
            first.Step(3);
            earlier = first.State;
            earlierSound = first.Sound!;
        }
        var health = earlier.healthPoints;

        using var run = new HeadlessRunner(seed: 2, framesPerSecond: 30);
        PlayerController? player = null;
        run.Load("Bare", sim =>
        {
            var o = sim.CreateObject("Player");
            o.AddComponent<RigidBody>();
            player = o.AddComponent<PlayerController>();
            player.playerHitSound = HitSound;
            // Differs from the earlier run's 9, so a speed taken from the old state object would
            // show.
            player.moveSpeed = 3f;
        });
        run.Step(2);
        // If it reached the old state, this hit would cut its health below the value noted above.
        player!.hitPlayer(50);

        Assert.Equal(3f, player.moveSpeed);
        Assert.Equal(health, earlier.healthPoints);
        Assert.NotSame(HitSound, earlierSound.playerEfxSource!.Clip);
        Assert.False(player.isDead);
    }
}
