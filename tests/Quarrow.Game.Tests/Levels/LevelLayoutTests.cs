using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Interaction;
using Quarrow.Game.Level;
using Quarrow.Game.Maps;
using Quarrow.Game.Player;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>
/// The rules a level map keeps so that it can be played through and plays fair, checked on the levels as they load:
/// everything stands on open floor, no enemy waits at a door, and from the start every locked door can be opened and
/// the lift reached, each console before the door it opens.
/// </summary>
public sealed class LevelLayoutTests
{
    // An enemy closer than this to a door is on the player the moment the door opens.
    private const float DoorClearance = 5f;

    public static TheoryData<string> Levels => new() { "Level1", "Level2" };

    private static HeadlessRunner Start(string scene)
    {
        var run = new HeadlessRunner(seed: 3);
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        run.Load(scene);
        run.Step(2);
        return run;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_enemy_and_station_object_stands_on_open_floor_and_no_enemy_waits_at_a_door(string scene)
    {
        using var run = Start(scene);
        var layout = MapLayout.Of(run.Simulation)!;
        var physics = run.Simulation.Physics();
        var walls = Layers.Mask("Walls");
        var doors = layout.Doors.Select(d => d.Position).ToList();
        var enemies = 0;
        foreach (var p in layout.Placements.Where(p => p.Template != MapLayout.DoorTemplate && p.Template != MapLayout.ExitTemplate))
        {
            var (x, y) = layout.CellOf(new Vector3(p.Position, 0f));
            Assert.True(layout.CellAt(x, y) == MapCell.Floor, $"{scene}: {p.MapName} ({p.Template}) stands on {layout.CellAt(x, y)} at cell ({x}, {y})");
            if (!p.Template.StartsWith("enemies/", StringComparison.Ordinal)) continue;
            enemies++;
            // The body is a circle a little above the feet (the enemies' own 0.38 at 0.45): it must start clear of
            // every wall and prop.
            Assert.True(physics.OverlapCircle(p.Position + new Vector2(0f, 0.45f), 0.38f, walls, includeTriggers: false) == null,
                $"{scene}: {p.MapName} starts inside a wall");
            var nearest = doors.Min(d => Vector2.Distance(d, p.Position));
            Assert.True(nearest >= DoorClearance, $"{scene}: {p.MapName} waits {nearest:F1} units from a door");
        }
        Assert.Equal(run.Simulation.FindObjectsOfType<Enemy>().Count, enemies);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void From_the_start_every_locked_door_opens_from_a_console_before_it_and_the_lift_is_reached(string scene)
    {
        using var run = Start(scene);
        var layout = MapLayout.Of(run.Simulation)!;
        var consoles = run.Simulation.FindObjectsOfType<IteractController>()
            .Where(c => c.iteractObject == IteractController.IteractObject.gateUnlocker).ToList();
        var locked = layout.Doors.Where(d => d.Object.GetComponent<Gates>()!.gateLocked).ToList();
        Assert.NotEmpty(locked);
        foreach (var d in locked)
        {
            var number = d.Object.GetComponent<Gates>()!.gateNumber;
            Assert.Contains(consoles, c => c.gateToOpen == number);
        }

        // Walk the floor from the player's cell; a locked door's two cells stay shut until a console that opens it
        // has been reached, then the walk goes on through it.
        var shut = new Dictionary<(int, int), int>();
        foreach (var d in locked)
        {
            var number = d.Object.GetComponent<Gates>()!.gateNumber;
            var (x, y) = layout.CellOf(new Vector3(d.Position + new Vector2(-0.5f, 0.5f), 0f));
            shut[(x, y)] = number;
            shut[(x + 1, y)] = number;
        }
        var opened = new HashSet<int>();
        var seen = new HashSet<(int, int)>();
        var waiting = new List<(int, int)>();
        var queue = new Queue<(int, int)>();
        void Visit((int X, int Y) c)
        {
            if (layout.CellAt(c.X, c.Y) != MapCell.Floor || !seen.Add(c)) return;
            if (shut.TryGetValue(c, out var n) && !opened.Contains(n))
            {
                seen.Remove(c);
                waiting.Add(c);
                return;
            }
            queue.Enqueue(c);
        }
        Visit(layout.CellOf(run.Simulation.FindObjectOfType<PlayerController>()!.Transform.Position));
        while (true)
        {
            while (queue.Count > 0)
            {
                var (x, y) = queue.Dequeue();
                Visit((x + 1, y));
                Visit((x - 1, y));
                Visit((x, y + 1));
                Visit((x, y - 1));
            }
            var reachable = consoles.Where(c => seen.Contains(layout.CellOf(c.Transform.Position))).Select(c => c.gateToOpen).ToHashSet();
            var newly = reachable.Except(opened).ToList();
            if (newly.Count == 0) break;
            opened.UnionWith(newly);
            var retry = waiting.ToList();
            waiting.Clear();
            foreach (var c in retry) Visit(c);
        }
        Assert.Equal(locked.Select(d => d.Object.GetComponent<Gates>()!.gateNumber).OrderBy(n => n), opened.Where(n => shut.ContainsValue(n)).OrderBy(n => n));
        var exit = layout.Exit!;
        Assert.Contains(layout.CellOf(new Vector3(exit.Position, 0f)), seen);
    }
}
