/*
 * Checks how homing bullets find and follow a target, which takes two separate conditions.
 * Something on the bullet's mask must be near, shown by IsEnemyAround or IsPlayerAround, and an
 * object with the right tag must exist somewhere to pull toward. The scenes set these apart with
 * an "Untagged" target, which meets only the first, and tagged ones placed too far away to meet
 * it. A pull is queued by a search and comes due a little later, so the tests step past that wait
 * before comparing velocities.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Game.Projectiles;
using static Quarrow.Game.Tests.Projectiles.BulletRig;

namespace Quarrow.Game.Tests.Projectiles;

public class HomingTests
{
    /// <summary>
    /// From the origin the tagged targets are about 19 and 57 units away, so the one at (12, -15)
    /// is chosen. The untagged one is closer than both, yet it only sets off the search.
    /// </summary>
    [Fact]
    public void A_guided_rocket_flies_straight_until_something_is_near_then_bends_toward_the_nearest_enemy_anywhere()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        GameObject? far = null;
        run.Load("T", sim =>
        {
            // Something of the mask near the path, and the nearest tagged enemy well away from it.
            var near = Target(sim, 12f, 3f, tag: "Untagged");
            far = Target(sim, 12f, -15f);
            Target(sim, 40f, 40f);
            b = Fire(sim, Template(BulletType.guidedRocket, speed: 25f));
        });
        run.Step(3);
        Assert.False(b!.IsEnemyAround);
        Assert.Equal(0f, b.myRB!.Velocity.Y, 4);
        Assert.True(run.StepUntil(() => b.IsEnemyAround, 60));
        Assert.Same(far!.Transform, b.currentTarget);
        run.Step(30);
        Assert.True(b.myRB.Velocity.Y < -0.05f, $"the rocket should bend toward the enemy below, velocity {b.myRB.Velocity}");
        // Once it is being pulled, the rocket's rotation must follow its flight direction, to the
        // nearest degree.
        Assert.Equal(MathF.Atan2(b.myRB.Velocity.Y, b.myRB.Velocity.X) * 180f / MathF.PI, b.Transform.Rotation, 0);
    }

    /// <summary>
    /// The near check passes, but there is no tagged object to aim at. The bullet then gets no
    /// push, not even a straight one, so called stays false and it stands still.
    /// </summary>
    [Fact]
    public void A_homing_bullet_near_its_mask_with_no_tagged_object_gets_no_push()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Target(sim, 3f, 0f, tag: "Untagged");
            b = Fire(sim, Template(BulletType.enemyGuidedRocket, tag: "EnemyBullet"));
        });
        run.Step(5);
        Assert.True(b!.IsPlayerAround);
        Assert.False(b.called);
        Assert.Equal(Vector2.Zero, b.myRB!.Velocity);
    }

    /// <summary>
    /// The velocity is taken after the first step, then the player goes before the pull comes due.
    /// Twelve frames are 0.4 s, twice the 0.2 s a guided rocket's pull waits, and the velocity must
    /// not have changed.
    /// </summary>
    [Fact]
    public void A_homing_step_whose_target_was_destroyed_does_nothing()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        GameObject? player = null;
        run.Load("T", sim =>
        {
            player = Target(sim, 3f, 3f, tag: "PlayerTrigger");
            b = Fire(sim, Template(BulletType.chemistryBossBullet, speed: 10f, tag: "EnemyBullet"));
        });
        run.Step(1);
        var v = b!.myRB!.Velocity;
        run.Simulation.Destroy(player!);
        run.Step(12);
        Assert.Equal(v, b.myRB.Velocity);
    }

    [Fact]
    public void Every_object_with_the_target_tag_adds_its_own_pull_each_step()
    {
        // The same scene with one, two and three tagged objects standing in one place: the sideways speed gained by the
        // rocket grows with their number.
        var gained = new List<float>();
        for (var copies = 1; copies <= 3; copies++)
        {
            using var run = new HeadlessRunner(framesPerSecond: 30);
            Bullet? b = null;
            // A for loop has one variable for all its passes, so the callback captures a copy that
            // belongs to this pass.
            var n = copies;
            run.Load("T", sim =>
            {
                Target(sim, 2f, 2f, tag: "Untagged");
                // The copies share one spot, so their pulls have the same direction and add up.
                // The rocket flies along +x, which makes y the sideways speed.
                for (var i = 0; i < n; i++) Target(sim, 0f, 30f);
                b = Fire(sim, Template(BulletType.guidedRocket, speed: 5f));
            });
            run.Step(15);
            Assert.True(b!.IsEnemyAround);
            gained.Add(b.myRB!.Velocity.Y);
        }
        // Checked before the divisions below, since the ratios mean nothing unless the first gain
        // is above zero.
        Assert.True(gained[0] > 0f, $"the rocket should be pulled toward the objects above, sideways speed {gained[0]}");
        // Two objects should pull twice as hard and three three times, each within five percent.
        Assert.InRange(gained[1] / gained[0], 1.9f, 2.1f);
        Assert.InRange(gained[2] / gained[0], 2.85f, 3.15f);
    }

    [Fact]
    public void A_homing_step_turns_the_rocket_along_its_flight_only_when_its_pull_comes_due()
    {
        using var run = new HeadlessRunner(framesPerSecond: 50);
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Target(sim, 1f, 1f, tag: "Untagged");
            Target(sim, 0f, 20f);
            b = Fire(sim, Template(BulletType.guidedRocket, speed: 5f), degrees: 30f);
        });
        // One physics step a frame: the first search and push, then 0.2 s before its pull and turn.
        run.Step(1);
        var turns = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            turns.Add(b!.Transform.Rotation);
            run.Step(1);
        }
        // The entries are read before each step, so the first ten cover the state after frames 1
        // to 10. The pull is due 0.2 s, or ten steps, after the first frame; the entries around
        // that moment are left out and the turn is checked after frame 13.
        Assert.All(turns.Take(10), r => Assert.Equal(30f, r, 3));
        Assert.NotEqual(30f, b!.Transform.Rotation, 1);
    }

    /// <summary>
    /// The tagged enemy at (0, 30) stays for the whole test; only the near object goes and comes
    /// back. This shows that the pulls depend on the near check and not on a target being there.
    /// </summary>
    [Fact]
    public void A_rocket_whose_pulls_ran_out_is_pulled_again_at_its_next_search()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        Bullet? b = null;
        GameObject? near = null;
        run.Load("T", sim =>
        {
            near = Target(sim, 2f, 2f, tag: "Untagged");
            Target(sim, 0f, 30f);
            b = Fire(sim, Template(BulletType.guidedRocket, speed: 5f));
        });
        run.Step(15);
        var first = b!.myRB!.Velocity.Y;
        Assert.True(first > 0f, $"the rocket should be pulled toward the enemy above, sideways speed {first}");

        // Nothing near any more: the pulls already queued come due, then none follow.
        run.Simulation.Destroy(near!);
        // Half a second is enough for the queued pulls to run out, so the velocity read next is a
        // steady drift.
        run.Step(15);
        var drifting = b.myRB.Velocity;
        run.Step(15);
        Assert.False(b.IsEnemyAround);
        Assert.Equal(drifting, b.myRB.Velocity);

        // Something near again: the pulls start over.
        var at = b.Transform.Position;
        Target(run.Simulation, at.X + 1f, at.Y + 1f, tag: "Untagged");
        run.Step(15);
        // The first half second gained first from rest in y. The second must add at least half as
        // much on top of the drift, which leaves room for the rocket's changed position.
        Assert.True(b.myRB.Velocity.Y > drifting.Y + 0.5f * first,
            $"the rocket should be pulled again, sideways speed {drifting.Y} then {b.myRB.Velocity.Y}");
    }
}
