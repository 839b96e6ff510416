/*
 * Checks which map cells the minimap reveals and how it turns them into rectangles. `Map` turns
 * rows of text into a `MapLayout` with doors, a `MinimapReveal` on that layout gathers seen cells
 * through `StandAt`, and `MinimapRects.Build` merges them for drawing. These tests need no running
 * simulation; only the last one loads a real scene and looks at the `Minimap` component itself.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Hud;
using Quarrow.Game.Maps;
using MapCell = Quarrow.Game.Hud.MapCell;

namespace Quarrow.Game.Tests.Level;

/// <summary>What the minimap shows of a map: rooms seen whole on entering, the look through a doorway, and few pictures.</summary>
public sealed class MinimapTests
{
    // Two rooms of twelve cells with a door between them ('D', floor under a door), top row first.
    private static readonly string[] TwoRooms =
    {
        "###########",
        "#....#....#",
        "#....D....#",
        "#....#....#",
        "###########",
    };

    /// <summary>
    /// Builds a layout from text: '#' is wall, a space is empty and any other character is floor.
    /// All rows must be as long as the first, since it sets the width.
    /// </summary>
    private static MapLayout Map(string[] rows, out List<Vector2> doors)
    {
        var height = rows.Length;
        var width = rows[0].Length;
        var cells = new MapCell[width * height];
        doors = new List<Vector2>();
        for (var r = 0; r < height; r++)
        {
            for (var x = 0; x < width; x++)
            {
                // The text starts with the top row while y grows upwards, so the rows are flipped.
                // In `TwoRooms` the door in row 2, column 5 becomes cell (5, 2) with its centre at
                // (5.5, 2.5).
                var y = height - 1 - r;
                var c = rows[r][x];
                cells[y * width + x] = c == '#' ? MapCell.Wall : c == ' ' ? MapCell.Empty : MapCell.Floor;
                if (c == 'D') doors.Add(new Vector2(x + 0.5f, y + 0.5f));
            }
        }
        var layout = new GameObject("Map").AddComponent<MapLayout>();
        layout.Set("levels/Test.tmj", width, height, Vector2.Zero, cells);
        // The cell under a door is plain floor, so only these placements tell the layout that a
        // door parts the two rooms.
        layout.Place(doors.Select(d =>
        {
            var door = new GameObject("Door");
            door.Transform.Position = new Vector3(d, 0f);
            return new MapPlacement(MapLayout.DoorTemplate, 1, "Door", door, d, Vector2.Zero);
        }).ToList());
        return layout;
    }

    [Fact]
    public void A_room_is_seen_whole_on_entering_and_the_next_only_through_the_doorway()
    {
        var plan = Map(TwoRooms, out _);
        Assert.NotEqual(plan.RoomAt(2, 2), plan.RoomAt(7, 2));
        // The door's own cell belongs to neither room.
        Assert.Equal(-1, plan.RoomAt(5, 2));
        var reveal = new MinimapReveal(plan);
        Assert.False(reveal.IsSeen(2, 2));

        reveal.StandAt(1, 1);
        // The whole left room, far corner and walls included.
        Assert.True(reveal.IsSeen(4, 3));
        Assert.True(reveal.IsSeen(0, 0));
        Assert.True(reveal.IsSeen(5, 1));
        // Not through the wall, however near.
        Assert.False(reveal.IsSeen(6, 1));
        Assert.False(reveal.IsSeen(9, 3));

        // Cell (4, 2) is right beside the door at (5, 2), so the view reaches the first cell
        // beyond it but not the far corner of the right room.
        reveal.StandAt(4, 2);
        Assert.True(reveal.IsSeen(6, 2), "a look through the open doorway");
        Assert.False(reveal.IsSeen(9, 3));

        // The version grows when a step reveals new cells and stays the same when the player
        // stands where everything is already seen.
        var version = reveal.Version;
        reveal.StandAt(8, 2);
        Assert.True(reveal.IsSeen(9, 3));
        Assert.True(reveal.Version > version);
        version = reveal.Version;
        reveal.StandAt(8, 2);
        Assert.Equal(version, reveal.Version);
    }

    [Fact]
    public void The_seen_cells_are_drawn_as_few_rectangles_that_cover_them_exactly()
    {
        var plan = Map(TwoRooms, out _);
        var reveal = new MinimapReveal(plan);
        reveal.StandAt(2, 2);
        var rects = new List<MinimapRect>();
        // The window starts one cell outside the map, at (-1, -1), and its 14 by 8 cells take in
        // the whole 11 by 5 map.
        MinimapRects.Build(plan, reveal, -1, -1, 14, 8, rects);

        var covered = new Dictionary<(int, int), MapCell>();
        foreach (var r in rects)
        {
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                // Rectangles count from the window's corner, so one is taken off to get the map
                // cell: (1, 1) in the window is cell (0, 0). `TryAdd` fails on a cell that two
                // rectangles share.
                for (var x = r.X; x < r.X + r.Width; x++) Assert.True(covered.TryAdd((x - 1, y - 1), r.Kind), $"({x}, {y}) is drawn twice");
            }
        }
        for (var y = 0; y < plan.Height; y++)
        {
            for (var x = 0; x < plan.Width; x++)
            {
                if (reveal.IsSeen(x, y)) Assert.Equal(plan.CellAt(x, y), covered[(x, y)]);
                else Assert.False(covered.ContainsKey((x, y)), $"({x}, {y}) is drawn unseen");
            }
        }
        // The room's twelve floor cells alone would break this limit if each were drawn
        // separately.
        Assert.True(rects.Count <= 8, $"{rects.Count} rectangles for one room");
    }

    [Fact]
    public void An_open_hall_too_large_for_a_room_is_seen_only_near_the_player()
    {
        // A walled hall of 32 by 32 cells with 30 by 30 = 900 floor cells and no doors.
        var rows = new string[32];
        for (var r = 0; r < rows.Length; r++) rows[r] = r == 0 || r == 31 ? new string('#', 32) : "#" + new string('.', 30) + "#";
        var plan = Map(rows, out _);
        var reveal = new MinimapReveal(plan);
        reveal.StandAt(15, 15);
        Assert.True(reveal.IsSeen(15 + MinimapReveal.SightRadius, 15));
        Assert.False(reveal.IsSeen(15 + MinimapReveal.SightRadius + 1, 15));
        // This corner lies 14 cells away on both axes. In a small room it would be seen at once,
        // but here only the distance counts.
        Assert.False(reveal.IsSeen(1, 1));
    }

    [Fact]
    public void In_a_level_built_from_a_map_the_panel_draws_the_room_the_player_stands_in()
    {
        using var run = new Engine.Headless.HeadlessRunner();
        Quarrow.Game.Setup.GameContent.Install(run.Simulation, LevelRig.Content);
        // No build callback is given, so the scene comes from the installed content.
        run.Load("MapSample");
        run.Step(3);
        var minimap = run.Find<Minimap>();
        var map = MapLayout.Of(run.Simulation)!;
        Assert.Same(map, minimap.layout);
        var player = run.Find<Quarrow.Game.Player.PlayerController>();
        var (px, py) = map.CellOf(player.Transform.Position);
        Assert.True(minimap.reveal!.IsSeen(px, py));
        Assert.Contains(minimap.Drawn, r => r.Kind == MapCell.Floor);
        Assert.Contains(minimap.Drawn, r => r.Kind == MapCell.Wall);
        // Adds up areas, because one rectangle may stand for many cells and their number says
        // little.
        var floorCells = minimap.Drawn.Where(r => r.Kind == MapCell.Floor).Sum(r => r.Width * r.Height);
        Assert.True(floorCells > 50, $"{floorCells} floor cells drawn");
    }
}
