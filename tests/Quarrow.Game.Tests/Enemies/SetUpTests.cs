/*
 * Checks the values an enemy rolls and the objects it finds during set-up, and how a patroller
 * uses the way points found there. Way points are created through the rig's callback, before the
 * enemy, because set-up collects them by tag. Roll tests make many enemies under the rig's fixed
 * seed and compare the spread of results with the bounds, while patrol tests move the player to
 * change what the enemy does.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Enemies;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>What an enemy rolls and finds before its first frame, and the patroller that walks its way points.</summary>
public class SetUpTests
{
    /// <summary>
    /// Both bounds are inclusive. The follower's 42 is the value the test itself writes before
    /// set-up; the other kinds overwrite it.
    /// </summary>
    public static TheoryData<EnemyType, int, int> PointsByType => new()
    {
        { EnemyType.shoottingEnemy, 3, 3 },
        { EnemyType.walkingEnemy, 1, 2 },
        { EnemyType.followingEnemy, 42, 42 },
        { EnemyType.randomEnemy, 2, 3 },
        { EnemyType.bossSecurity, 200, 200 },
        { EnemyType.followPathEnemy, 4, 5 },
        { EnemyType.bossSmall, 5, 9 },
        { EnemyType.bossCaptain, 15000, 15000 },
        { EnemyType.engineerBoss, 500, 500 },
        { EnemyType.raycastEnemy, 5, 9 },
    };

    [Theory]
    [MemberData(nameof(PointsByType))]
    public void Points_come_from_the_kind_and_only_a_follower_keeps_the_scenes_value(EnemyType type, int min, int max)
    {
        using var rig = new EnemyRig();
        var seen = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            var e = rig.Enemy(type, new Vector3(i * 2f, 0f, 0f), x => x.points = 42, step: false);
            rig.Rig.Step();
            seen.Add(e.points);
        }
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
        // Together with the minimum and maximum, this count proves that each whole number in the
        // range turned up: 5 to 9 must give five values.
        Assert.Equal(max - min + 1, seen.Count);
    }

    /// <summary>
    /// The enemies are made without stepping, so one frame sets up all forty. A roll shared across
    /// the frame would give one value for everything and fail the distinct counts at the end.
    /// </summary>
    [Fact]
    public void Enemies_made_in_one_frame_roll_their_own_distance_order_and_speed_within_bounds()
    {
        using var rig = new EnemyRig();
        var all = new List<Enemy>();
        for (var i = 0; i < 40; i++)
        {
            all.Add(rig.Enemy(EnemyType.walkingEnemy, new Vector3(i * 2f, 5f, 0.7f), x => { x.minEnemySpeed = 3.5f; x.maxEnemySpeed = 7f; }, step: false));
        }
        rig.Rig.Step();
        Assert.All(all, e =>
        {
            // The starting depth of 0.7 is replaced during set-up, whatever the template or spawn
            // point had.
            Assert.Equal(-0.05f, e.Transform.Position.Z);
            Assert.InRange(e.minDistance, 4f, 6f);
            Assert.Equal(MathF.Round(e.minDistance), e.minDistance);
            Assert.InRange(e.spriteRenderer!.SortingOrder, 4, 19);
            // The rolled 3.5 to 7 ends up as 2 to 4, so enemySpeed is not in the units of its
            // bounds.
            Assert.InRange(e.enemySpeed, 2f, 4f);
            Assert.NotNull(e.enemyAttackController);
            Assert.Same(rig.Player, e.player);
            Assert.Same(rig.Player.Transform, e.target);
            Assert.Same(rig.Rig.Level, e.levelManager);
        });
        // Distances are whole numbers from 4 to 6, hence exactly three values. Orders have 16
        // possible values and speeds are continuous, so those are checked only for enough variety.
        Assert.Equal(3, all.Select(e => e.minDistance).Distinct().Count());
        Assert.True(all.Select(e => e.spriteRenderer!.SortingOrder).Distinct().Count() > 8);
        Assert.True(all.Select(e => e.enemySpeed).Distinct().Count() > 30);
    }

    [Fact]
    public void A_patroller_stands_until_the_player_comes_within_sixty_walks_its_loop_then_follows_when_near()
    {
        // The corners share the depth of -0.05 that set-up gives the enemy; at another depth they
        // would not count as reached.
        var corners = new[] { new Vector3(4f, 0f, -0.05f), new Vector3(4f, 4f, -0.05f), new Vector3(0f, 4f, -0.05f) };
        using var rig = new EnemyRig(playerAt: new Vector3(70f, 0f, 0f), more: sim =>
        {
            foreach (var c in corners)
            {
                var w = sim.CreateObject("WayPoint");
                w.Tag = "WayPoint";
                w.Transform.Position = c;
            }
        });
        var e = rig.Enemy(EnemyType.followPathEnemy, Vector3.Zero, x => { x.minEnemySpeed = x.maxEnemySpeed = 7f; });
        // A patroller's set-up replaces the rig's radius of 10 with 60, so the player at 70 goes
        // unnoticed and the enemy stands still.
        Assert.Equal(60f, e.detectPlayerRadius);
        Assert.Equal(3, e.targetWayPoint.Count);
        rig.Rig.Step(10);
        Assert.Equal(Vector2.Zero, new Vector2(e.Transform.Position.X, e.Transform.Position.Y));

        rig.Player.Transform.Position = new Vector3(50f, 0f, 0f);
        var visited = new List<int>();
        for (var i = 0; i < 30 * 12; i++)
        {
            rig.Rig.Step();
            // Records an index only when it changes, so the list holds the order of way points and
            // not one entry per frame.
            if (visited.Count == 0 || visited[^1] != e.currentWayPoint) visited.Add(e.currentWayPoint);
        }
        Assert.Equal(510f, e.detectPlayerRadius);
        // Round the loop and back to the start: 0, 1, 2, 0, 1 ...
        Assert.True(visited.Count >= 4, string.Join(",", visited));
        Assert.Equal(new[] { 0, 1, 2, 0 }, visited.Take(4));
        Assert.Equal(EnemyType.followPathEnemy, e.enemyType);

        // At 5 units the patroller turns into a follower for good reason of distance alone: the
        // earlier 12 seconds with the player far off left its type unchanged.
        rig.Player.Transform.Position = e.Transform.Position + new Vector3(5f, 0f, 0f);
        rig.Rig.Step();
        Assert.Equal(EnemyType.followingEnemy, e.enemyType);
    }

    /// <summary>
    /// The way points lie at depth 0 and the enemy at -0.05, and walking does not close that gap.
    /// The enemy therefore stops at x 3 on the first point and its index stays 0, so a level must
    /// place way points at the enemy's depth.
    /// </summary>
    [Fact]
    public void A_way_point_off_the_enemys_depth_is_never_passed()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(30f, 0f, 0f), more: sim =>
        {
            foreach (var c in new[] { new Vector3(3f, 0f, 0f), new Vector3(3f, 3f, 0f) })
            {
                var w = sim.CreateObject("WayPoint");
                w.Tag = "WayPoint";
                w.Transform.Position = c;
            }
        });
        var e = rig.Enemy(EnemyType.followPathEnemy, Vector3.Zero, x => { x.minEnemySpeed = x.maxEnemySpeed = 7f; });
        rig.Rig.Step(60);
        Assert.Equal(0, e.currentWayPoint);
        Assert.Equal(3f, e.Transform.Position.X, 2);
    }
}
