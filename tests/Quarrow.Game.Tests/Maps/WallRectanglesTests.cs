using Quarrow.Game.Maps;

namespace Quarrow.Game.Tests.Maps;

/// <summary>Walls merged into rectangles: exactly the solid cells, never twice, and few boxes for a room.</summary>
public sealed class WallRectanglesTests
{
    private static bool[] Grid(params string[] rowsTopFirst)
    {
        var h = rowsTopFirst.Length;
        var w = rowsTopFirst[0].Length;
        var solid = new bool[w * h];
        for (var r = 0; r < h; r++)
        {
            for (var x = 0; x < w; x++) solid[(h - 1 - r) * w + x] = rowsTopFirst[r][x] == '#';
        }
        return solid;
    }

    private static void CoversExactly(bool[] solid, int w, List<WallRectangles.Cells> rects)
    {
        var hits = new int[solid.Length];
        foreach (var r in rects)
        {
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                for (var x = r.X; x < r.X + r.Width; x++) hits[y * w + x]++;
            }
        }
        for (var i = 0; i < solid.Length; i++) Assert.Equal(solid[i] ? 1 : 0, hits[i]);
    }

    [Fact]
    public void A_walled_room_with_a_doorway_and_a_pillar_is_a_handful_of_boxes()
    {
        var solid = Grid(
            "##########",
            "##########",
            "#........#",
            "#...##...#",
            "#...##....",
            "#........#",
            "##########");
        var rects = WallRectangles.Merge(solid, 10, 7);
        CoversExactly(solid, 10, rects);
        // Bottom wall, two side runs (one cut by the doorway), the top band and the pillar: one box per cell would be 42.
        Assert.InRange(rects.Count, 5, 7);
    }

    [Fact]
    public void Random_grids_are_covered_cell_for_cell()
    {
        var random = new Random(5);
        for (var round = 0; round < 200; round++)
        {
            var w = random.Next(1, 30);
            var h = random.Next(1, 30);
            var solid = new bool[w * h];
            for (var i = 0; i < solid.Length; i++) solid[i] = random.NextDouble() < 0.55;
            CoversExactly(solid, w, WallRectangles.Merge(solid, w, h));
        }
    }
}
