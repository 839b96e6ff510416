/*
 * Checks how each kind of enemy moves relative to its target, by reading the forces, clocks and
 * destinations its rule produces. Most tests place the player at a chosen distance, make one enemy
 * at the origin, then set fields such as playerTouched, minDistance or nextTime after its set-up
 * frame, since set-up rolls some of them. Forces are derived from velocity changes over one 0.02
 * step, which works because the bodies have mass 1 and no drag. Where the player must be far away
 * yet still noticed, Decoy puts a second collider on the player's layer beside the enemy.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>The rules of the kinds that push straight at (or away from) their target, read from the forces they add.</summary>
public class MovementRuleTests
{
    /// <summary>
    /// The direction of the expected force relative to the target. Away is the same force as Toward
    /// with its sign turned, so both share one check.
    /// </summary>
    public enum Push
    {
        None,
        Toward,
        Away,
    }

    /// <summary>
    /// The touched-after column holds the flag once the frames have run. Rows that forget the touch
    /// still expect a push, because the rule pushes first and clears the flag afterwards: a touched
    /// walker at 8 backs off once more although 8 is past its limit of 6.
    /// </summary>
    public static TheoryData<string, EnemyType, float, bool, Push, bool> Straight => new()
    {
        // case, type, distance to the target, touched before, push, touched after
        { "walker chases", EnemyType.walkingEnemy, 5f, false, Push.Toward, false },
        { "touched walker backs off", EnemyType.walkingEnemy, 5f, true, Push.Away, true },
        { "touched walker 8 away backs off and forgets the touch", EnemyType.walkingEnemy, 8f, true, Push.Away, false },
        { "follower chases", EnemyType.followingEnemy, 5f, false, Push.Toward, false },
        { "touched follower keeps chasing", EnemyType.followingEnemy, 5f, true, Push.Toward, true },
        { "target beyond 20: follower stops", EnemyType.followingEnemy, 25f, false, Push.None, false },
        { "target beyond 20: touched follower chases once and forgets", EnemyType.followingEnemy, 25f, true, Push.Toward, false },
        { "small boss chases", EnemyType.bossSmall, 5f, false, Push.Toward, false },
        { "engineer chases", EnemyType.engineerBoss, 5f, true, Push.Toward, true },
    };

    /// <summary>
    /// The expected force is the vector to the target times enemySpeed, so it grows with distance:
    /// at 5 units and speed 2 it is 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Straight))]
    public void Followers_and_walkers_push_by_distance_times_speed(string name, EnemyType type, float distance, bool touched, Push push, bool touchedAfter)
    {
        // A decoy on the player's layer beside the enemy keeps it noticing the player while its target may be far.
        using var rig = new EnemyRig(playerAt: new Vector3(distance, 0f, 0f), more: sim => Decoy(sim, new Vector3(0f, 1.5f, 0f)));
        // The speed is fixed by equal bounds. The test reads enemySpeed rather than 3.5 because
        // set-up scales the rolled value.
        var e = rig.Enemy(type, Vector3.Zero, x => x.minEnemySpeed = x.maxEnemySpeed = 3.5f);
        e.playerTouched = touched;
        var before = e.Transform.Position;
        // The helper's first frame also applies the force left from the set-up frame, and its
        // velocity is read only after that. The difference therefore holds just the force added
        // with the touched flag as set here.
        var force = rig.ForceOfNextFrame(e);
        var toTarget = new Vector2(distance - before.X, -before.Y);
        switch (push)
        {
            case Push.None:
                Assert.True(force.Length() < 1e-3f, $"{name}: {force}");
                break;
            case Push.Toward:
            case Push.Away:
                var expected = toTarget * e.enemySpeed * (push == Push.Toward ? 1f : -1f);
                // The enemy drifts slightly before the measured frame, so the force is allowed to
                // differ by 5 percent from the one worked out from the earlier position.
                Assert.True(Vector2.Distance(expected, force) < 0.05f * expected.Length(), $"{name}: expected {expected}, saw {force}");
                break;
        }
        Assert.True(e.playerTouched == touchedAfter, name);
        // Noticing the player replaces the rig's radius of 10 with this constant; in the next
        // test, where nothing is noticed, the 10 stays.
        Assert.Equal(Enemy.NoticedRadius, e.detectPlayerRadius);
    }

    /// <summary>
    /// The player at 15 is outside the radius of 10 and there is no decoy. The touched flag
    /// surviving shows that the movement rule, which would clear it at this distance, did not run.
    /// </summary>
    [Fact]
    public void Nothing_is_pushed_and_the_touch_is_kept_while_the_player_is_not_noticed()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(15f, 0f, 0f));
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero);
        e.playerTouched = true;
        var force = rig.ForceOfNextFrame(e);
        Assert.True(force.Length() < 1e-3f);
        Assert.False(e.IsPlayerAround);
        Assert.True(e.playerTouched);
        Assert.Equal(10f, e.detectPlayerRadius);
    }

    /// <summary>
    /// The player is on the positive X side, so backing off means negative X. After the flag
    /// clears, the body still moves away for a while, and the chase shows first as a force, not as
    /// a velocity.
    /// </summary>
    [Fact]
    public void A_walker_that_touched_backs_off_until_the_target_is_more_than_six_away_then_chases_again()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero, x => x.minEnemySpeed = x.maxEnemySpeed = 3.5f);
        e.playerTouched = true;
        // The limit is 600 frames, or 20 seconds; a false result means the walker never got far
        // enough.
        var movedAway = rig.Rig.Run.StepUntil(() => !e.playerTouched, 30 * 20);
        Assert.True(movedAway, $"still touched at {e.Transform.Position}");
        Assert.True(Vector3.Distance(e.Transform.Position, rig.Player.Transform.Position) > 6f);
        Assert.True(EnemyRig.Velocity(e).X < 0f);
        var force = rig.ForceOfNextFrame(e);
        Assert.True(force.X > 0f, $"{force}");
    }

    [Fact]
    public void The_security_boss_closes_in_with_unit_pushes_and_wanders_once_a_second_when_close()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var e = rig.Enemy(EnemyType.bossSecurity, Vector3.Zero, x => x.minEnemySpeed = x.maxEnemySpeed = 3.5f);
        e.minDistance = 10f;
        // Leaves the body free to move while keeping it from turning.
        e.myRB!.Constraints = BodyConstraints.FreezeRotation;
        var directions = new HashSet<Vector3>();
        var start = e.nextTime;
        for (var i = 0; i < 60; i++)
        {
            rig.Rig.Step();
            directions.Add(e.movementPerSecond);
        }
        // 2 s of frames: a new wander direction at every whole second, caught up from a clock that started at 0.
        Assert.InRange(e.nextTime - start, 2f, 4f);
        Assert.InRange(directions.Count, 2, 5);
        // Close in (1) + wander (1) + back off (1 since closer than 8): each a unit push times the speed.
        e.Transform.Position = Vector3.Zero;
        e.myRB.Velocity = Vector2.Zero;
        var force = rig.ForceOfNextFrame(e);
        // The three unit pushes can partly cancel, since the wander direction varies, so only the
        // upper limit is firm: all three aligned give three times the speed.
        Assert.InRange(force.Length(), 0f, 3f * e.enemySpeed + 0.01f);
    }

    [Fact]
    public void A_shooter_at_distance_six_with_a_preferred_five_gets_both_pushes_in_one_frame()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var e = rig.Enemy(EnemyType.shoottingEnemy, Vector3.Zero, x => x.minEnemySpeed = x.maxEnemySpeed = 3.5f);
        e.minDistance = 5f;
        // With the body frozen, the distance stays exactly 6 for both tests of the rule. The clock
        // is read instead of a velocity, which a frozen body would not show.
        e.myRB!.Constraints = BodyConstraints.FreezeAll;
        // A clock a second behind lets both paced tests through.
        e.nextTime = (float)rig.Sim.Time.Time - 1f;
        var before = e.nextTime;
        // The two steps together come to 0.8, less than the one second of lag, so the clock is
        // still behind when the second test is made.
        rig.Rig.Step();
        // Both tests passed (6 > 5 and 6 < 7), each advancing the clock by its step.
        Assert.Equal(before + 0.8f, e.nextTime, 4);
    }

    public static TheoryData<EnemyType, float, float> Paced => new()
    {
        // type, distance, step
        { EnemyType.shoottingEnemy, 9f, Enemy.ShooterPace },
        { EnemyType.randomEnemy, 9f, Enemy.RandomPace },
    };

    /// <summary>
    /// The player is 9 away with a preferred distance of 5. The first part counts pushes over 2
    /// seconds, and the second sets the clock back to see it catch up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paced))]
    public void Paced_pushes_come_once_a_step_catch_up_on_a_late_clock_and_are_jittered(EnemyType type, float distance, float step)
    {
        using var rig = new EnemyRig(playerAt: new Vector3(distance, 0f, 0f));
        var e = rig.Enemy(type, Vector3.Zero, x => x.minEnemySpeed = x.maxEnemySpeed = 3.5f);
        e.minDistance = 5f;
        var pushes = new List<Vector2>();
        var frames = 0;
        while (rig.Sim.Time.Time < 2.0)
        {
            var before = EnemyRig.Velocity(e);
            // Position and velocity are reset before each frame, so the distance stays at 9 and
            // the velocity afterwards is that frame's push alone.
            e.Transform.Position = Vector3.Zero;
            e.myRB!.Velocity = Vector2.Zero;
            rig.Rig.Step();
            var after = EnemyRig.Velocity(e);
            // The first frame is skipped because it carries the push from the set-up frame. Frames
            // whose velocity stays near zero had no push.
            if (frames++ > 0 && (after - Vector2.Zero).Length() > 1e-4f) pushes.Add(after / EnemyRig.Step);
            _ = before;
        }
        // 2 s hold about 2 / step pushes; a push comes at most once a frame here.
        var expected = 2f / step;
        Assert.InRange(pushes.Count, (int)expected - 2, (int)expected + 2);
        // Jittered: the pushes do not all point at the target, and their sizes vary.
        Assert.Contains(pushes, f => f.X < 0f);
        // The player lies on the positive X side, so a push with negative X points away from it.
        // The spread of more than 10 between largest and smallest shows that the size is varied
        // too.
        Assert.True(pushes.Max(f => f.Length()) - pushes.Min(f => f.Length()) > 10f);

        // A clock far behind the game time lets a push through every frame until it has caught up.
        e.nextTime = (float)rig.Sim.Time.Time - 10f * step;
        var every = 0;
        // Ten steps of lag outlast five frames that each use one step, so the clock must advance
        // in all five.
        for (var i = 0; i < 5; i++)
        {
            var t = e.nextTime;
            rig.Rig.Step();
            if (e.nextTime > t) every++;
        }
        Assert.Equal(5, every);
    }

    /// <summary>
    /// The rig sets the critical health to 20, so 19 is just below it. The rolled distance of 4 to
    /// 6 is then replaced by 15.
    /// </summary>
    [Fact]
    public void A_hurt_shooter_keeps_fifteen_away()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(6f, 0f, 0f));
        var e = rig.Enemy(EnemyType.shoottingEnemy, Vector3.Zero);
        Assert.InRange(e.minDistance, 4f, 6f);
        e.healthPoints = 19;
        rig.Rig.Step();
        Assert.Equal(15f, e.minDistance);
    }

    [Fact]
    public void A_path_finder_heads_for_a_target_within_twenty_and_keeps_its_last_destination_beyond()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(8f, 0f, 0f), more: sim => Decoy(sim, new Vector3(0f, 1.5f, 0f)));
        // The agent is added before the enemy is activated, so that set-up can find it and store
        // it in e.agent.
        var e = rig.Enemy(EnemyType.raycastEnemy, Vector3.Zero, x =>
        {
            var a = x.GameObject.AddComponent<Engine.Navigation.NavigationAgent>();
            a.wallLayers = 1 << EnemyRig.WallLayer;
            a.speed = 3f;
        });
        rig.Rig.Step(2);
        Assert.NotNull(e.agent);
        Assert.True(e.agent!.HasDestination);
        Assert.Equal(8f, e.agent.Destination.X, 3);
        // At 30 the player is past the limit of 20, but the decoy still keeps the enemy noticing.
        // The destination stays at x 8 because the rule stops updating it, not because the enemy
        // lost sight of the player.
        rig.Player.Transform.Position = new Vector3(30f, 0f, 0f);
        rig.Rig.Step(2);
        Assert.Equal(8f, e.agent.Destination.X, 3);
    }

    /// <summary>
    /// Facing is done by the sign of the X scale on the whole object, so children such as the gun
    /// holder turn with it. One frame is enough to turn back.
    /// </summary>
    [Fact]
    public void Facing_mirrors_the_whole_enemy_toward_its_target_and_the_animator_hears_the_speed()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(-5f, 0f, 0f));
        var e = rig.Enemy(EnemyType.walkingEnemy, Vector3.Zero);
        rig.Rig.Step(3);
        Assert.Equal(new Vector3(-1f, 1f, 1f), e.Transform.LocalScale);
        Assert.Equal(EnemyRig.Velocity(e).Length(), e.anim!.GetFloat("Speed"), 3);
        Assert.True(e.anim.GetFloat("Speed") > 0f);
        rig.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Rig.Step();
        Assert.Equal(Vector3.One, e.Transform.LocalScale);
    }

    /// <summary>
    /// The collider is on the layer in the enemy's whatIsPlayer mask, so it counts as the player
    /// being around, while the target remains the real player. Placed 1.5 away, its 0.2 radius and
    /// the enemy's 0.4 leave a gap of 0.9, so the two do not collide.
    /// </summary>
    internal static void Decoy(Simulation sim, Vector3 at)
    {
        var d = sim.CreateObject("Decoy");
        d.Layer = EnemyRig.PlayerLayer;
        d.Transform.Position = at;
        d.AddComponent<CircleCollider>().Radius = 0.2f;
    }
}
