/*
 * Tests how EnemySpawner picks and places a batch of enemies. Kind makes enemy templates outside
 * the simulation, Spawner puts a spawner into an ArenaRig's simulation, and Spawned finds the
 * copies by name. The tests step the rig before calling Spawn, because a step draws the spawner's
 * offset and Spawn then places the batch by it. The first tests cover batch size, the mix of kinds
 * and the offset's bounds; the later ones set wallLayers and check that a batch ends on free
 * floor, or that nobody is sent.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Tests.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Enemies.Bosses;

public class SpawnerTests
{
    /// <summary>
    /// Also the centre of the free floor in the hall tests: x from 16.4 to 23.6 and y from 1.4 to
    /// 8.6.
    /// </summary>
    private static readonly Vector3 SpawnerAt = new(20f, 5f, 0f);

    /// <summary>
    /// The collider radius of 0.4 matters to the landing tests, whose bounds keep an enemy's centre
    /// that far from the hall's walls.
    /// </summary>
    private static GameObject Kind(string name)
    {
        var t = new GameObject(name) { Tag = "Enemy", Layer = ArenaRig.Layer("Enemy") };
        t.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeRotation;
        t.AddComponent<CircleCollider>().Radius = 0.4f;
        return t;
    }

    /// <summary>
    /// Leaves wallLayers unset, so a test that wants walls respected must set the mask itself
    /// before spawning.
    /// </summary>
    private static EnemySpawner Spawner(ArenaRig rig, float offsetX, float offsetY, params GameObject[] kinds)
    {
        var s = rig.Sim.CreateObject("Spawner");
        s.Transform.Position = SpawnerAt;
        var spawner = s.AddComponent<EnemySpawner>();
        spawner.enemies = kinds.ToList();
        spawner.spawnOffsetX = offsetX;
        spawner.spawnOffsetY = offsetY;
        return spawner;
    }

    /// <summary>
    /// Counts copies from earlier batches too. The templates share these names but were never
    /// created in the simulation, so they do not show up.
    /// </summary>
    private static List<GameObject> Spawned(ArenaRig rig, params string[] names) =>
        rig.Sim.AllObjects().Where(o => names.Contains(o.Name)).ToList();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_batch_holds_as_many_enemies_as_the_list_has_entries(int entries)
    {
        var kinds = new[] { Kind("A"), Kind("B"), Kind("C") };
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        // Repeats the three kinds to fill the list: six entries become A, B, C, A, B, C. Zero
        // entries give an empty list, for which Spawn must do nothing.
        var spawner = Spawner(rig, 5f, 5f, Enumerable.Range(0, entries).Select(i => kinds[i % 3]).ToArray());
        rig.Step(1);
        spawner.Spawn();
        Assert.Equal(entries, Spawned(rig, "A", "B", "C").Count);
        spawner.Spawn();
        // A second batch is added to the first; it neither replaces it nor is held back by it.
        Assert.Equal(2 * entries, Spawned(rig, "A", "B", "C").Count);
    }

    [Fact]
    public void Entries_are_drawn_with_repetition_so_a_batch_may_lack_a_kind_and_every_kind_turns_up()
    {
        var kinds = new[] { Kind("A"), Kind("B"), Kind("C") };
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        var spawner = Spawner(rig, 0f, 0f, kinds);
        rig.Step(1);
        var batches = new List<string>();
        for (var i = 0; i < 30; i++)
        {
            // The highest creation index so far marks the line between old and new objects.
            // DefaultIfEmpty keeps Max from throwing if there are none.
            var before = rig.Sim.AllObjects().Select(o => o.CreationIndex).DefaultIfEmpty(0).Max();
            spawner.Spawn();
            // Takes only new root objects, so children of a copy do not add their names. Sorting
            // makes the order of drawing irrelevant: C, A, B is recorded as "ABC".
            batches.Add(string.Concat(rig.Sim.AllObjects().Where(o => o.CreationIndex > before && o.Transform.Parent == null).Select(o => o.Name).Order()));
            rig.Step(1);
        }
        // Drawing with repetition must at some point give a batch such as "AAB". With even odds a
        // batch of three holds all three kinds in only 6 of 27 draws, so 30 batches are plenty.
        Assert.Contains(batches, b => b != "ABC");
        Assert.All(new[] { 'A', 'B', 'C' }, k => Assert.Contains(batches, b => b.Contains(k)));
    }

    [Fact]
    public void With_no_offset_every_batch_lands_on_the_spawner()
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        var spawner = Spawner(rig, 0f, 0f, Kind("A"), Kind("A"));
        rig.Step(3);
        spawner.Spawn();
        Assert.All(Spawned(rig, "A"), a =>
        {
            Assert.Equal(SpawnerAt, a.Transform.Position);
            Assert.Equal(0f, a.Transform.Rotation);
        });
    }

    [Fact]
    public void A_batch_lands_together_at_the_offset_drawn_that_frame_within_the_bounds()
    {
        using var rig = new ArenaRig(seed: 3, playerAt: new Vector3(-30f, 0f, 0f));
        var spawner = Spawner(rig, 4f, 1f, Kind("A"), Kind("A"), Kind("A"));
        var points = new List<Vector3>();
        // The offset is drawn anew on a step, not when spawning, so each round steps once and
        // samples it. More than 30 of the 40 samples must differ.
        for (var i = 0; i < 40; i++)
        {
            rig.Step(1);
            var d = spawner.offset;
            Assert.InRange(d.X, -4f, 4f);
            Assert.InRange(d.Y, -1f, 1f);
            points.Add(d);
        }
        Assert.True(points.Distinct().Count() > 30);
        // The horizontal bound is 4 and the vertical one 1, so a value beyond 2 shows that X
        // really uses its own, wider range.
        Assert.Contains(points, p => MathF.Abs(p.X) > 2f);

        // No step comes between the last sample and this call, so the offset compared below is
        // still the one Spawn used.
        spawner.Spawn();
        var batch = Spawned(rig, "A");
        Assert.Equal(3, batch.Count);
        Assert.All(batch, a => Assert.Equal(SpawnerAt + spawner.offset, a.Transform.Position));
    }

    /// <summary>
    /// Added to the spawner's place, the drawn offsets aim at (18, 6), (24.5, 5), (27, 4) and (27,
    /// -2). Only the first is free floor.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3?> Landings => new()
    {
        // why, the offset drawn, where the batch must land (null: anywhere free in the hall)
        { "on open floor, where it was drawn", new Vector3(-2f, 1f, 0f), new Vector3(18f, 6f, 0f) },
        { "inside the wall beside the spawner", new Vector3(4.5f, 0f, 0f), null },
        { "beyond the hall's wall", new Vector3(7f, -1f, 0f), null },
        { "beyond a corner of the hall", new Vector3(7f, -7f, 0f), null },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_spawner_beside_a_wall_puts_its_batch_on_the_nearest_free_floor_of_its_hall(string why, Vector3 drawn, Vector3? expected)
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        rig.Hall();
        var spawner = Spawner(rig, 0f, 0f, Kind("A"), Kind("A"));
        spawner.wallLayers = ArenaRig.Mask("Walls");
        rig.Step(1);
        // Overwrites the drawn offset after the step; another step before Spawn would draw it
        // again.
        spawner.offset = drawn;
        spawner.Spawn();
        var batch = Spawned(rig, "A");
        Assert.Equal(2, batch.Count);
        var wanted = SpawnerAt + drawn;
        foreach (var a in batch)
        {
            var p = a.Transform.Position;
            if (expected is { } at) Assert.Equal(at, p);
            // Clear of every wall by the enemy's half width, inside the hall.
            Assert.InRange(p.X, 16.4f - 1e-3f, 23.6f + 1e-3f);
            Assert.InRange(p.Y, 1.4f - 1e-3f, 8.6f + 1e-3f);
            // The nearest such place: no farther from the drawn point than the hall's nearest free edge, give or take a cell.
            var nearest = new Vector3(Math.Clamp(wanted.X, 16.4f, 23.6f), Math.Clamp(wanted.Y, 1.4f, 8.6f), 0f);
            Assert.True(Vector3.Distance(p, nearest) < 0.8f, $"{why}: landed at {p}, nearest free floor {nearest}");
        }
        // Lets physics run on, to show that the enemies are not pushed through a wall after
        // landing.
        rig.Step(30);
        Assert.All(Spawned(rig, "A"), a => Assert.InRange(a.Transform.Position.X, 16f, 24f));
    }

    [Theory]
    [InlineData(-7f, 2f)]   // beyond the hall's west wall, as a boss's spawner is when he backs up to it
    [InlineData(0f, 4.5f)]  // inside the north wall
    public void A_spawner_a_boss_carries_out_of_his_hall_sends_its_batch_onto_the_boss_s_floor(float x, float y)
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        rig.Hall();
        var boss = rig.Sim.CreateObject("Boss");
        boss.Transform.Position = new Vector3(17.5f, 5f, 0f);
        boss.AddComponent<RigidBody>().Constraints = BodyConstraints.FreezeAll;
        var carried = rig.Sim.CreateObject("Spawner");
        carried.Transform.SetParent(boss.Transform, keepWorldPosition: false);
        // With the boss at (17.5, 5) the two rows put the spawner at (10.5, 5), west of the hall,
        // and at (17.5, 9.5), inside the north wall. The boss himself stands on free floor.
        carried.Transform.LocalPosition = new Vector3(x, y, 0f);
        var spawner = carried.AddComponent<EnemySpawner>();
        spawner.enemies = new List<GameObject> { Kind("A"), Kind("A") };
        spawner.spawnOffsetX = spawner.spawnOffsetY = 0f;
        spawner.wallLayers = ArenaRig.Mask("Walls");
        rig.Step(1);
        spawner.Spawn();
        var batch = Spawned(rig, "A");
        Assert.Equal(2, batch.Count);
        Assert.All(batch, a =>
        {
            var p = a.Transform.Position;
            Assert.InRange(p.X, 16.4f - 1e-3f, 23.6f + 1e-3f);
            Assert.InRange(p.Y, 1.4f - 1e-3f, 8.6f + 1e-3f);
        });
    }

    [Fact]
    public void A_spawner_standing_in_a_wall_sends_nobody_and_says_so()
    {
        using var rig = new ArenaRig(playerAt: new Vector3(-30f, 0f, 0f));
        var wall = rig.Sim.CreateObject("HallWall");
        wall.Layer = ArenaRig.Layer("Walls");
        wall.Transform.Position = SpawnerAt;
        // The wall spans 1.5 units to each side of the spawner. Having no parent on free floor,
        // the spawner has no place to start from, so it must send nobody and log a warning.
        wall.AddComponent<BoxCollider>().Size = new Vector2(3f, 3f);
        var spawner = Spawner(rig, 0f, 0f, Kind("A"), Kind("A"));
        spawner.wallLayers = ArenaRig.Mask("Walls");
        rig.Step(1);
        spawner.Spawn();
        Assert.Empty(Spawned(rig, "A"));
        Assert.Contains(rig.Run.Log.Entries, e => e.Level == Engine.Diagnostics.LogLevel.Warning && e.Message.Contains("Spawner") && e.Message.Contains("inside a wall"));
    }
}
