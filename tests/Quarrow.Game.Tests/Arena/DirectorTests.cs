/*
 * Runs WaveDirector in a headless simulation to check when a wave comes, where its groups come in
 * and how faulty wave data is reported. The tests of timing on two plain waves share Rig: they
 * step time, take enemies out with TakeOut and read currentWave, which counts from zero. The hatch
 * tests ask EntryFor directly, and the rest build their own scenes around broken or unreachable
 * groups. Where waves are filled in from code, the director's host is switched off first and on
 * again after, so the director starts with its full list.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Arena;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Arena;

/// <summary>The arena's waves: when the next one comes, what holds it back, and faulty wave data.</summary>
public sealed class DirectorTests
{
    /// <summary>A stand-in enemy that can be told to be dead, as the enemies' own death flag says it.</summary>
    private sealed class Dummy : Component, IMortal
    {
        /// <summary>
        /// TakeOut sets this to make IsDead true while the object stays active and keeps its tag,
        /// so death is tested apart from the other ways out.
        /// </summary>
        public bool dead;
        public bool IsDead => dead;
    }

    /// <summary>
    /// Owns a simulation with a two-wave arena: three enemies at (0, 10, 0), then one at (0, -10,
    /// 0), both waves held back by the same delay. The two places lie 20 apart, so a position tells
    /// which wave an enemy belongs to.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessRunner Run = new();
        public WaveDirector Director = null!;
        /// <summary>
        /// The object the groups copy. It carries the "Enemy" tag and a Dummy, and so do its
        /// copies; Grunts filters templates out, so that only copies are counted.
        /// </summary>
        public GameObject Grunt = null!;

        public Rig(float delay = 1f)
        {
            Run.Load("Waves", sim =>
            {
                Grunt = new GameObject("Grunt") { Tag = "Enemy" };
                Grunt.AddComponent<Dummy>();
                var north = sim.CreateObject("North");
                north.Transform.Position = new Vector3(0f, 10f, 0f);
                var south = sim.CreateObject("South");
                south.Transform.Position = new Vector3(0f, -10f, 0f);
                var host = sim.CreateObject("Director");
                // The waves are added while the host is off; a director added to an active host
                // could start before it had any.
                host.SetActive(false);
                Director = host.AddComponent<WaveDirector>();
                Director.waves.Add(new ArenaWave { delayBefore = delay, groups = { new WaveGroup { template = Grunt, spawnPoint = north.Transform, count = 3 } } });
                Director.waves.Add(new ArenaWave { delayBefore = delay, groups = { new WaveGroup { template = Grunt, spawnPoint = south.Transform, count = 1 } } });
                host.SetActive(true);
            });
        }

        /// <summary>
        /// Searches the simulation on each read and returns a new list. A test can therefore
        /// destroy enemies while walking the result, and a list taken earlier still holds the first
        /// wave after the second has come.
        /// </summary>
        public List<GameObject> Grunts => Run.Simulation.FindObjectsOfType<Dummy>().Select(d => d.GameObject).Where(g => !g.IsTemplate).ToList();

        public void Dispose() => Run.Dispose();
    }

    public static TheoryData<string> WaysToLeaveTheFight => new() { "destroyed", "switched off", "untagged", "dead" };

    /// <summary>
    /// Each case changes a single thing and leaves the rest as it was: an untagged enemy is still
    /// active and alive, a dead one is still active and tagged. The director has to notice each
    /// sign by itself for the theory to pass.
    /// </summary>
    private static void TakeOut(Rig rig, GameObject enemy, string how)
    {
        switch (how)
        {
            case "destroyed": rig.Run.Simulation.Destroy(enemy); break;
            case "switched off": enemy.SetActive(false); break;
            case "untagged": enemy.Tag = GameObject.Untagged; break;
            case "dead": enemy.GetComponent<Dummy>()!.dead = true; break;
        }
    }

    /// <summary>
    /// With a delay of 1 s, nothing stands at 0.5 s and wave 0 is there by 1.1 s. The same two
    /// steps, 0.5 s and then 0.6 s, are used again after the last enemy goes, to bracket the second
    /// delay.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToLeaveTheFight))]
    public void The_next_wave_comes_only_after_the_last_enemy_of_the_previous_one_is_out(string how)
    {
        using var rig = new Rig();
        rig.Run.StepSeconds(0.5f);
        Assert.Empty(rig.Grunts);
        rig.Run.StepSeconds(0.6f);
        var first = rig.Grunts;
        Assert.Equal(3, first.Count);
        Assert.Equal(0, rig.Director.currentWave);
        // Several enemies from one spawn point need not stand exactly on it, so the check allows
        // 1.5 around it; the lone enemy of the second wave is checked for the exact point.
        Assert.All(first, g => Assert.True(Vector3.Distance(g.Transform.Position, new Vector3(0f, 10f, 0f)) < 1.5f));

        TakeOut(rig, first[0], how);
        TakeOut(rig, first[1], how);
        // Five seconds is well past the 1 s delay, so the one enemy left standing is what holds
        // the wave back.
        rig.Run.StepSeconds(5f);
        Assert.Equal(0, rig.Director.currentWave);
        Assert.Equal(1, rig.Director.StandingEnemies);

        TakeOut(rig, first[2], how);
        // The delay counts from the moment the last enemy is out. If it had run during the five
        // seconds above, the second wave would already be here.
        rig.Run.StepSeconds(0.5f);
        Assert.Equal(0, rig.Director.currentWave);
        rig.Run.StepSeconds(0.6f);
        Assert.Equal(1, rig.Director.currentWave);
        // Untagged or dead enemies of the first wave can still be in the simulation, so the
        // newcomer is picked out by being active, tagged and alive.
        var second = rig.Grunts.Where(g => g.ActiveInHierarchy && g.Tag == "Enemy" && !g.GetComponent<Dummy>()!.dead).ToList();
        var one = Assert.Single(second);
        Assert.Equal(new Vector3(0f, -10f, 0f), one.Transform.Position);
        Assert.False(rig.Director.finished);

        TakeOut(rig, one, how);
        // No delay follows the last wave: two steps after its only enemy is out, the director is
        // finished.
        rig.Run.Step(2);
        Assert.True(rig.Director.finished);
    }

    /// <summary>
    /// Untagging takes the first wave out of the fight without destroying it, so whatever destroys
    /// those objects afterwards is the director's clearing. IsDestroyed must then equal clearFallen
    /// for each of the three.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_fallen_of_a_wave_are_taken_away_when_the_next_comes_only_if_asked(bool clear)
    {
        using var rig = new Rig(delay: 0f);
        rig.Director.clearFallen = clear;
        rig.Run.Step(2);
        var first = rig.Grunts;
        foreach (var g in first) g.Tag = GameObject.Untagged;
        rig.Run.Step(3);
        Assert.Equal(1, rig.Director.currentWave);
        Assert.All(first, g => Assert.Equal(clear, g.IsDestroyed));
        Assert.Single(rig.Grunts, g => g.Tag == "Enemy");
    }

    /// <summary>
    /// The director did not spawn the extra enemy, yet it must count it. With a delay of zero, the
    /// five steps would be enough for the next wave if only the director's own enemies mattered.
    /// </summary>
    [Fact]
    public void An_enemy_that_came_another_way_holds_the_next_wave_back_too()
    {
        using var rig = new Rig(delay: 0f);
        rig.Run.Step(2);
        foreach (var g in rig.Grunts) rig.Run.Simulation.Destroy(g);
        // A boss's reinforcement, made by its spawner in the same frame.
        var extra = rig.Run.Simulation.Spawn(rig.Grunt, new Vector3(5f, 5f, 0f), 0f);
        rig.Run.Step(5);
        Assert.Equal(0, rig.Director.currentWave);
        rig.Run.Simulation.Destroy(extra);
        rig.Run.Step(3);
        Assert.Equal(1, rig.Director.currentWave);
    }

    /// <summary>
    /// For a player at 18 the hatches are 18, 8, 2 and 12 away. The one at 20 is inside the safe
    /// distance and drops out, the others are taken nearest first as 10, 30, 0, and the fourth
    /// group starts again at 10.
    /// </summary>
    [Theory]
    // Hatches at x = 0, 10, 20, 30 on a line; the player stands at x, safe distance 6.
    [InlineData(1f, new[] { 10f, 20f, 30f, 10f })]
    [InlineData(18f, new[] { 10f, 30f, 0f, 10f })]
    [InlineData(31f, new[] { 20f, 10f, 0f, 20f })]
    public void Groups_come_in_at_the_hatches_nearest_the_player_but_never_on_top_of_it(float playerX, float[] expectedX)
    {
        using var run = new HeadlessRunner();
        WaveDirector director = null!;
        Transform hatches = null!;
        run.Load("Hatches", sim =>
        {
            sim.CreateObject("Player").AddComponent<PlayerController>().Transform.Position = new Vector3(playerX, 0f, 0f);
            hatches = sim.CreateObject("Hatches").Transform;
            for (var i = 0; i < 4; i++) sim.CreateObject("Hatch" + i, hatches).Transform.Position = new Vector3(i * 10f, 0f, 0f);
            director = sim.CreateObject("Director").AddComponent<WaveDirector>();
        });
        run.Step(1);
        // The second argument is the number of the group within its wave, from zero; one more
        // group than there are usable hatches shows the list wrapping round.
        var got = Enumerable.Range(0, expectedX.Length).Select(g => director.EntryFor(hatches, g).X).ToArray();
        Assert.Equal(expectedX, got);
    }

    /// <summary>
    /// The player is at the origin and the hatches are 1 and 4 away, both inside the safe distance
    /// of 6. The farther one serves group 0 and group 1 alike, with no turn given to the nearer.
    /// </summary>
    [Fact]
    public void With_every_hatch_too_near_the_player_a_group_takes_the_farthest()
    {
        using var run = new HeadlessRunner();
        WaveDirector director = null!;
        Transform hatches = null!;
        run.Load("Hatches", sim =>
        {
            sim.CreateObject("Player").AddComponent<PlayerController>();
            hatches = sim.CreateObject("Hatches").Transform;
            sim.CreateObject("Near", hatches).Transform.Position = new Vector3(1f, 0f, 0f);
            sim.CreateObject("Less near", hatches).Transform.Position = new Vector3(0f, -4f, 0f);
            director = sim.CreateObject("Director").AddComponent<WaveDirector>();
        });
        run.Step(1);
        Assert.Equal(new Vector3(0f, -4f, 0f), director.EntryFor(hatches, 0));
        Assert.Equal(new Vector3(0f, -4f, 0f), director.EntryFor(hatches, 1));
    }

    /// <summary>
    /// The first wave names a template that exists and the second one that does not, so the error
    /// has to point at the right wave. The field path counts from zero: waves[1] is the second
    /// wave.
    /// </summary>
    [Fact]
    public void A_wave_naming_a_template_that_does_not_exist_stops_the_scene_load_with_the_file_and_the_wave()
    {
        using var run = new HeadlessRunner();
        var loader = GameContent.Install(run.Simulation, ContentStore.FindDefault());
        const string scene = """
            { "objects": [
              { "name": "Spawn" },
              { "name": "Director", "components": [ { "type": "WaveDirector", "waves": [
                { "groups": [ { "template": { "template": "templates/player" }, "spawnPoint": "Spawn" } ] },
                { "groups": [ { "template": { "template": "templates/enemies/noSuchEnemy" }, "spawnPoint": "Spawn" } ] }
              ] } ] }
            ] }
            """;
        var e = Assert.Throws<DocumentException>(() => loader.LoadInto(run.Simulation, "scenes/BrokenArena", scene));
        var error = Assert.Single(e.Errors);
        Assert.Equal("scenes/BrokenArena", error.File);
        Assert.Equal("Director", error.ObjectPath);
        Assert.StartsWith("waves[1]", error.Field, StringComparison.Ordinal);
        Assert.Contains("templates/enemies/noSuchEnemy", e.Message, StringComparison.Ordinal);
        // A failed load leaves no director behind, not even one holding the valid first wave.
        Assert.Empty(run.Simulation.FindObjectsOfType<WaveDirector>());
    }

    /// <summary>
    /// These messages count waves and groups from one, unlike the indexes in code:
    /// waves[2].groups[1] is reported as wave 3, group 2. A group with a template is also named by
    /// it.
    /// </summary>
    [Fact]
    public void A_group_left_without_its_template_or_spawn_point_is_reported_when_the_arena_is_made()
    {
        using var run = new HeadlessRunner();
        // Registered before the load, because the reports come while the scene is being made.
        run.Log.Expect("wave 2, group 1 has no template");
        run.Log.Expect("wave 3, group 2 (Grunt) has no spawn point");
        var grunt = new GameObject("Grunt") { Tag = "Enemy" };
        run.Load("Waves", sim =>
        {
            var point = sim.CreateObject("Point").Transform;
            var host = sim.CreateObject("Director");
            host.SetActive(false);
            var d = host.AddComponent<WaveDirector>();
            d.waves.Add(new ArenaWave { groups = { new WaveGroup { template = grunt, spawnPoint = point } } });
            d.waves.Add(new ArenaWave { groups = { new WaveGroup { spawnPoint = point } } });
            d.waves.Add(new ArenaWave { groups = { new WaveGroup { template = grunt, spawnPoint = point }, new WaveGroup { template = grunt } } });
            host.SetActive(true);
        });
        // Both faults are reported in one go; the first does not hide the second.
        Assert.Equal(2, run.Log.Errors.Count());
    }

    /// <summary>
    /// The first wave's enemy comes in at (x, y) and is never taken out. At 20 and 23.8 it is
    /// within the hall and blocks the second wave; at x = 27 or y = -3 it is past a wall, so the
    /// director logs it and moves on.
    /// </summary>
    [Theory]
    [InlineData(20f, 5f, false)]
    [InlineData(23.8f, 5f, false)]
    [InlineData(27f, 5f, true)]
    [InlineData(20f, -3f, true)]
    public void A_wave_does_not_wait_for_an_enemy_beyond_the_halls_walls(float x, float y, bool nextWaveComes)
    {
        using var rig = new Enemies.Weapons.ArenaRig(playerAt: new Vector3(18f, 3f, 0f));
        rig.Hall();
        // This enemy has no Dummy and so no death flag; the tag alone is enough for the director
        // to wait for it.
        var grunt = new GameObject("Grunt") { Tag = "Enemy" };
        var outside = rig.Sim.CreateObject("Hatch");
        outside.Transform.Position = new Vector3(x, y, 0f);
        var inside = rig.Sim.CreateObject("Centre");
        inside.Transform.Position = new Vector3(20f, 7f, 0f);
        var host = rig.Sim.CreateObject("Director");
        host.SetActive(false);
        var director = host.AddComponent<WaveDirector>();
        director.wallLayers = Enemies.Weapons.ArenaRig.Mask("Walls");
        director.waves.Add(new ArenaWave { delayBefore = 0f, groups = { new WaveGroup { template = grunt, spawnPoint = outside.Transform } } });
        director.waves.Add(new ArenaWave { delayBefore = 0f, groups = { new WaveGroup { template = grunt, spawnPoint = inside.Transform } } });
        host.SetActive(true);
        rig.Run.StepSeconds(5f);
        Assert.Equal(nextWaveComes ? 1 : 0, director.currentWave);
        Assert.Equal(nextWaveComes, rig.Run.Log.Contains("stands where nobody can reach it"));
    }
}
