/*
 * Builds rooms from rows of symbols and checks the colliders, the tile grids and the pictures that
 * come out. Build makes a TileRoom with a small legend of wall, floor and crate, and each test
 * passes it a map and inspects the children the room has made. Cells are one unit wide, the room's
 * position is its lower left corner, and the first row of the map is the top one, so row 0 of
 * three lies at y = 2.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Arena;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Arena;

/// <summary>A room built from its map: where the walls stand, what they stop, and the pictures of the cells.</summary>
public sealed class TileRoomTests
{
    /// <summary>
    /// Floor and wall pictures have their pivot in the corner, while the crate's is at the middle
    /// of its foot; the test of the pictures expects both kinds at the corner of their cell.
    /// </summary>
    private static readonly Sprite FloorA = new("floor_a", 16, 16, pivot: Vector2.Zero);
    private static readonly Sprite FloorB = new("floor_b", 16, 16, pivot: Vector2.Zero);
    private static readonly Sprite Wall = new("wall", 16, 16, pivot: Vector2.Zero);
    private static readonly Sprite Crate = new("crate", 16, 16, pivot: new Vector2(0.5f, 0f));

    /// <summary>
    /// In the legend, "#" is solid, "." picks between two floor pictures, and "c" is solid with the
    /// "." floor drawn under it. The host is off while rows and tiles are filled in, because the
    /// room is built from them once it comes on.
    /// </summary>
    private static TileRoom Build(HeadlessRunner run, Vector3 at, params string[] rows)
    {
        GameContent.Install(run.Simulation, ContentStore.FindDefault());
        TileRoom room = null!;
        run.Load("Room", sim =>
        {
            var host = sim.CreateObject("Room");
            host.SetActive(false);
            host.Transform.Position = at;
            room = host.AddComponent<TileRoom>();
            room.rows.AddRange(rows);
            room.tiles.Add(new RoomTile { symbol = "#", sprites = { Wall }, solid = true });
            room.tiles.Add(new RoomTile { symbol = ".", sprites = { FloorA, FloorB } });
            room.tiles.Add(new RoomTile { symbol = "c", sprites = { Crate }, solid = true, under = ".", sortingLayer = "WorldObjects" });
            host.SetActive(true);
        });
        run.Step(2);
        return room;
    }

    [Fact]
    public void Each_run_of_solid_cells_in_a_row_is_one_wall_on_the_walls_layer()
    {
        using var run = new HeadlessRunner();
        var room = Build(run, new Vector3(10f, 20f, 0f),
            "#####",
            "#..c#",
            "#####");
        var walls = room.GameObject.GetComponentsInChildren<BoxCollider>().ToList();
        // Top and bottom rows one wall each; the middle row: the left wall, then the crate and the right wall together.
        Assert.Equal(4, walls.Count);
        Assert.All(walls, w => Assert.Equal(Layers.NameToLayer("Walls"), w.GameObject.Layer));
        Assert.All(walls, w => Assert.Equal("Walls", w.GameObject.Tag));
        // The room stands at (10, 20), so its top row is at y = 22 and its five walls make one box
        // 5 wide.
        Assert.Contains(walls, w => w.Size == new Vector2(5f, 1f) && w.Transform.Position == new Vector3(10f, 22f, 0f));
        // The crate is in column 3 of the middle row and the right wall in column 4: one box 2
        // wide from x = 13. Different symbols join as long as both are solid.
        Assert.Contains(walls, w => w.Size == new Vector2(2f, 1f) && w.Transform.Position == new Vector3(13f, 21f, 0f));

        var physics = run.Simulation.Physics();
        Assert.NotNull(physics.OverlapCircle(new Vector2(13.5f, 21.5f), 0.1f, Layers.Mask("Walls")));
        Assert.Null(physics.OverlapCircle(new Vector2(11.5f, 21.5f), 0.1f, Layers.Mask("Walls")));
        // The ray starts in the middle of an open floor cell and must meet the crate's left side
        // at x = 13.
        Assert.True(physics.Raycast(new Vector2(11.5f, 21.5f), Vector2.UnitX, 5f, Layers.Mask("Walls"), out var hit));
        Assert.Equal(13f, hit.Point.X, 3);
    }

    [Fact]
    public void A_cell_is_drawn_with_its_corner_on_the_cell_a_prop_over_its_floor_and_the_same_pictures_every_run()
    {
        string[] map = { "....c....", ".........", "........." };
        // Uses a new simulation with the same seed on each call, so two calls can be compared
        // picture by picture, order included.
        List<(Vector3, string, string)> Pictures()
        {
            using var run = new HeadlessRunner(seed: 7);
            var room = Build(run, Vector3.Zero, map);
            var found = new List<(Vector3, string, string)>();
            foreach (var grid in room.GameObject.GetComponentsInChildren<TileLayerRenderer>())
            {
                for (var y = 0; y < grid.Rows; y++)
                {
                    for (var x = 0; x < grid.Columns; x++)
                    {
                        // A negative index marks a cell this grid leaves empty; the others point
                        // into the grid's list of pictures.
                        if (grid.TileAt(x, y) is var i and >= 0) found.Add((grid.Transform.Position + new Vector3(x, y, 0f), grid.Tiles[i].Name, grid.SortingLayerName));
                    }
                }
            }
            return found;
        }
        var first = Pictures();
        // The map has 9 x 3 = 27 cells, and the crate's cell yields two pictures, the crate and
        // the floor below it, which makes 28.
        Assert.Equal(28, first.Count);
        Assert.Contains((new Vector3(4f, 2f, 0f), "crate", "WorldObjects"), first);
        Assert.Contains(first, p => p.Item1 == new Vector3(4f, 2f, 0f) && p.Item2.StartsWith("floor", StringComparison.Ordinal));
        Assert.Contains(first, p => p.Item2 == "floor_a");
        Assert.Contains(first, p => p.Item2 == "floor_b");
        Assert.Equal(first, Pictures());
    }

    [Fact]
    public void The_cells_of_one_sorting_layer_and_order_are_one_grid_drawn_from_one_list_of_pictures()
    {
        using var run = new HeadlessRunner();
        var room = Build(run, Vector3.Zero, "#####", "#.c.#", "#####");
        var grids = room.GameObject.GetComponentsInChildren<TileLayerRenderer>();
        // Walls and floor share the floor layer's order 0; the crate is on "WorldObjects".
        Assert.Equal(2, grids.Count);
        Assert.Same(grids[0].Tiles, grids[1].Tiles);
        // All 5 x 3 cells are filled, the crate's too, because its floor belongs to this grid.
        Assert.Equal(15, grids.Single(g => g.SortingLayerName == "Floor").FilledCells);
    }

    /// <summary>
    /// The wall fills column 3, so its face is at x = 3 and a body of radius 0.3 comes to rest with
    /// its centre near 2.7. The range leaves a little room for contact error.
    /// </summary>
    [Fact]
    public void A_walking_body_is_stopped_by_a_wall_of_the_map()
    {
        using var run = new HeadlessRunner();
        Build(run, Vector3.Zero, "...#", "...#", "...#");
        var walker = run.Simulation.CreateObject("Walker");
        walker.Transform.Position = new Vector3(1f, 1.5f, 0f);
        var body = walker.AddComponent<RigidBody>();
        walker.AddComponent<CircleCollider>().Radius = 0.3f;
        for (var i = 0; i < 60; i++)
        {
            // Set again before each step, since the contact takes the speed away; the wall has to
            // hold against a steady push.
            body.Velocity = new Vector2(6f, 0f);
            run.Step(1);
        }
        Assert.InRange(walker.Transform.Position.X, 2.5f, 2.75f);
    }
}
