namespace Quarrow.Game.Maps;

/// <summary>
/// Covers the solid cells of a grid with few rectangles that do not overlap: from each uncovered solid cell, in rows
/// from the bottom, the run to the right is taken as wide as it goes, then grown upward while every cell above the
/// run is solid and uncovered. A room's walls become a handful of boxes instead of one per cell, so the physics world
/// and the path finder's probes meet a few long shapes.
/// </summary>
public static class WallRectangles
{
    /// <summary>A rectangle of cells: its bottom-left cell and its size.</summary>
    public readonly record struct Cells(int X, int Y, int Width, int Height);

    /// <param name="solid">Bottom row first: <c>solid[y * width + x]</c>.</param>
    public static List<Cells> Merge(bool[] solid, int width, int height)
    {
        if (solid.Length != width * height) throw new ArgumentException("The grid does not match its size.", nameof(solid));
        var taken = new bool[solid.Length];
        var result = new List<Cells>();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = y * width + x;
                if (!solid[i] || taken[i]) continue;
                var w = 1;
                while (x + w < width && solid[i + w] && !taken[i + w]) w++;
                var h = 1;
                while (y + h < height && RowFree(solid, taken, (y + h) * width + x, w)) h++;
                for (var dy = 0; dy < h; dy++) Array.Fill(taken, true, (y + dy) * width + x, w);
                result.Add(new Cells(x, y, w, h));
            }
        }
        return result;
    }

    private static bool RowFree(bool[] solid, bool[] taken, int start, int length)
    {
        for (var i = start; i < start + length; i++)
        {
            if (!solid[i] || taken[i]) return false;
        }
        return true;
    }
}
