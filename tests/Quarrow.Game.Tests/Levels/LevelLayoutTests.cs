using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Hud;
using Quarrow.Game.Maps;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Levels;

/// <summary>
/// The placing rules the levels keep so that they play fair, checked on the levels as they load: everything stands on
/// open floor, every enemy starts clear of walls and props, and no enemy waits at a door (the level check of the Maps
/// tests sees that the levels can be played through).
/// </summary>
public sealed class LevelLayoutTests
{
    // An enemy closer than this to a door is on the player the moment the door opens.
    private const float DoorClearance = 5f;

    public static TheoryData<string> Levels => new() { "Level1", "Level2", "Level3", "Level4", "Level7", "Level8", "Level9", "Level10", "Level11", "Level12" };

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
            if (!p.Template.StartsWith("enemies/", StringComparison.Ordinal) && !p.Template.StartsWith("bosses/", StringComparison.Ordinal)) continue;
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
}
