/*
 * Plays the arena from the installed game content and checks its waves, spawn places, bosses,
 * ending and restart. The constructor installs the content, loads the scene and steps two frames,
 * so a test begins before the first wave, with currentWave at -1. Tests then advance simulated
 * time and read progress from the WaveDirector, while GlobalControl.control holds the player's
 * health and the kill count. A restart replaces the director and the player, so references from
 * before it no longer describe the running arena.
 */
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Arena;
using Quarrow.Game.Enemies;
using Quarrow.Game.Level;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;
using Quarrow.Game.State;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Arena;

/// <summary>The arena as a player gets it with --scene Arena.</summary>
public sealed class ArenaSceneTests : IDisposable
{
    /// <summary>
    /// The fixed seed keeps random choices the same between runs.
    /// </summary>
    private readonly HeadlessRunner run = new(seed: 11);

    public ArenaSceneTests()
    {
        // The content has to be installed before Load, which finds the arena by its name.
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load("Arena");
        run.Step(2);
    }

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looks the director up on each use and so returns the new one after a restart. A test that
    /// needs the old one keeps it in a local variable.
    /// </summary>
    private WaveDirector Director => run.Find<WaveDirector>();

    [Fact]
    public void The_hall_holds_the_player_the_interface_and_waves_that_bring_every_enemy_kind()
    {
        Assert.NotNull(run.Find<PlayerController>());
        Assert.NotNull(run.Find<LevelManager>().healthText);
        Assert.NotNull(GlobalControl.control.levelMusic);
        // Enemies reach the hall in two ways, as group templates that are spawned and as placed
        // objects that a wave activates, so both are searched, including inactive children.
        var kinds = Director.waves
            .SelectMany(w => w.groups.Select(g => g.template!).Concat(w.activate))
            .SelectMany(o => o.GetComponentsInChildren<Enemy>(includeInactive: true))
            .Select(e => e.enemyType)
            .ToHashSet();
        Assert.All(Enum.GetValues<EnemyType>(), k => Assert.Contains(k, kinds));
        // Single also demands that the last wave has one group only, the captain's.
        Assert.Equal(EnemyType.bossCaptain, Director.waves[^1].groups.Single().template!.GetComponent<Enemy>()!.enemyType);
        Assert.True(run.Simulation.FindObjectsWithTag("WayPoint").Count >= 2, "the patrols need way points to walk");
    }

    [Fact]
    public void Every_wave_lands_on_open_floor_inside_the_hall()
    {
        var walls = Layers.Mask("Walls");
        var physics = run.Simulation.Physics();
        var hatches = run.Find("Hatches").Transform;
        for (var i = 0; i < hatches.ChildCount; i++)
        {
            var at = hatches.GetChild(i).Position;
            // Tries every wave at every hatch, so the check does not depend on which hatch a wave
            // really uses.
            foreach (var wave in Director.waves)
            {
                foreach (var g in wave.groups)
                {
                    for (var k = 0; k < g.count; k++)
                    {
                        // Places a group evenly on a circle of radius spread, starting straight
                        // up: four enemies stand at 90, 180, 270 and 360 degrees. A lone enemy
                        // stands on the hatch itself.
                        var a = MathF.PI * 0.5f + k * MathF.Tau / g.count;
                        var p = g.count <= 1 ? at : at + new System.Numerics.Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * g.spread;
                        // The circle's centre lies 0.45 above the spawn point, equal to its
                        // radius, so its lowest edge touches that point. Any wall inside it fails
                        // the test.
                        Assert.Null(physics.OverlapCircle(new System.Numerics.Vector2(p.X, p.Y + 0.45f), 0.45f, walls));
                    }
                }
            }
        }
    }

    [Fact]
    public void Played_through_every_wave_comes_when_the_last_is_down_each_boss_has_its_bar_and_the_captain_reaches_his_last_phase()
    {
        var cleared = Director.clearedNotice!;
        Assert.False(cleared.ActiveSelf);
        var seen = new List<int>();
        var waiting = new HashSet<Enemy>();
        var barsShowingTheirBoss = 0;
        var captainInLastPhase = false;
        var enemiesBeforeLastPhase = 0;
        var enemiesAfterLastPhase = 0;
        // At most 900 passes, each at least one simulated second, so a wave that never ends fails
        // the checks below instead of looping forever.
        for (var second = 0; second < 900 && !Director.finished; second++)
        {
            // Refilled on every pass, because a fallen player would start the arena over and spoil
            // the sequence of waves.
            GlobalControl.control.healthPoints = GlobalControl.control.maxHealthPoints;
            run.StepSeconds(1f);
            // Records a wave number only when it changes, which leaves the order of waves without
            // repeats.
            if (seen.Count == 0 || seen[^1] != Director.currentWave) seen.Add(Director.currentWave);
            var standing = run.Simulation.FindObjectsOfType<Enemy>().Where(e => !e.isDead && e.GameObject.ActiveInHierarchy).ToList();
            foreach (var bar in run.Simulation.FindObjectsOfType<EnemyBossHealthBar>())
            {
                // Counts a bar only if its boss is alive and was already standing at the previous
                // pass, so a boss that has just appeared is not counted yet.
                if (bar.boss?.Enemy is { } shown && standing.Contains(shown) && waiting.Contains(shown)) barsShowingTheirBoss++;
            }
            var captain = standing.FirstOrDefault(e => e.enemyType == EnemyType.bossCaptain);
            if (captain != null && !captainInLastPhase)
            {
                // Worn down to his last phase, the captain raises his shield and calls his reinforcements.
                enemiesBeforeLastPhase = standing.Count;
                // Set directly to reach the last phase without a long fight; the loop then allows
                // 20 steps of 0.5 seconds for the shield to rise. If it does not, the flag stays
                // false and the next pass tries again.
                captain.healthPoints = 150;
                for (var t = 0; t < 20 && !captain.shieldActive; t++)
                {
                    GlobalControl.control.healthPoints = GlobalControl.control.maxHealthPoints;
                    run.StepSeconds(0.5f);
                }
                captainInLastPhase = captain.shieldActive;
                run.StepSeconds(0.5f);
                enemiesAfterLastPhase = Director.StandingEnemies;
                // Emptied so that nobody is struck down on the next pass, which only notes who is
                // standing; finishing hits resume on the pass after it.
                waiting.Clear();
                continue;
            }
            // What has stood for a second falls to a finishing hit.
            foreach (var e in standing.Where(waiting.Contains))
            {
                // Invincibility is lifted first so that it cannot block the hit, and damage of one
                // more than the remaining health is enough to kill.
                e.invincible = false;
                e.EnemyHit(e.healthPoints + 1);
            }
            waiting = standing.ToHashSet();
        }
        Assert.True(Director.finished);
        // With three waves this expects -1, 0, 1, 2: the wait before the first wave, then each
        // wave once and in order.
        Assert.Equal(Enumerable.Range(-1, Director.waves.Count + 1), seen);
        Assert.True(captainInLastPhase, "the captain never raised his shield");
        Assert.True(enemiesAfterLastPhase > enemiesBeforeLastPhase, $"{enemiesBeforeLastPhase} standing before the last phase, {enemiesAfterLastPhase} after");
        Assert.True(barsShowingTheirBoss >= 4, $"boss bars showed a living boss of theirs {barsShowingTheirBoss} times");
        Assert.True(cleared.ActiveSelf);
        Assert.Equal(Director.waves.Count + "/" + Director.waves.Count, Director.waveText!.Text);
        var brought = Director.waves.Sum(w => w.groups.Sum(g => g.count));
        // Only group members are summed, while activated enemies and reinforcements can add kills,
        // so the count may be higher but not lower.
        Assert.True(GlobalControl.control.killedEnemies >= brought, $"{GlobalControl.control.killedEnemies} kills of {brought}");
    }

    [Fact]
    public void A_player_in_a_gap_narrower_than_the_reach_search_does_not_make_the_wave_give_up_on_its_enemies()
    {
        var director = Director;
        run.StepSeconds(director.waves[0].delayBefore + 1f);
        Assert.Equal(0, director.currentWave);
        // Between the hall's bottom wall (y 0 to 1) and the wall block above it (x 27 to 29, y 2 to 3): one unit of
        // floor, where no cell of the half-unit search is free for a walker of radius 0.4.
        var player = run.Find<PlayerController>();
        player.Transform.Position = new System.Numerics.Vector3(28f, 1.46f, 0f);
        var standing = director.StandingEnemies;
        Assert.True(standing > 0);
        // Three intervals let the reach check come round more than once while the player stands in
        // the gap. The wave number and the count of standing enemies must both stay as they were.
        run.StepSeconds(director.reachCheckInterval * 3f);
        Assert.Equal(0, director.currentWave);
        Assert.Equal(standing, director.StandingEnemies);
    }

    [Fact]
    public void A_fallen_player_gets_the_arena_back_from_its_first_wave_with_full_health_after_the_delay()
    {
        var director = Director;
        run.StepSeconds(director.waves[0].delayBefore + 1f);
        Assert.Equal(0, director.currentWave);
        var player = run.Find<PlayerController>();
        // Health is set to zero along with the call to Die, so the full health checked at the end
        // must come from the restart.
        GlobalControl.control.healthPoints = 0;
        player.Die();

        // Stops half a second short of the delay, when the old director must still exist and be
        // counting; the further second ends half a second past it.
        run.StepSeconds(director.restartDelay - 0.5f);
        Assert.False(director.GameObject.IsDestroyed, "the arena started over before the delay");
        Assert.True(director.fallenFor > 0f);

        run.StepSeconds(1f);
        Assert.True(director.GameObject.IsDestroyed, "the arena did not start over");
        // Looked up again because the director held above is destroyed. A currentWave of -1 means
        // that the new one has not begun its first wave.
        var again = Director;
        Assert.Equal(-1, again.currentWave);
        var revived = run.Find<PlayerController>();
        Assert.NotSame(player, revived);
        Assert.False(revived.isDead);
        Assert.Equal(GlobalControl.control.maxHealthPoints, GlobalControl.control.healthPoints);
    }
}
