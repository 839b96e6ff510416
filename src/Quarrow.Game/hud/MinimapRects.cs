namespace Quarrow.Game.Hud;

/// <summary>A block of seen cells of one kind, in cells relative to the window's lower-left corner.</summary>
public readonly record struct MinimapRect(int X, int Y, int Width, int Height, MapCell Kind);

/// <summary>
/// Turns the seen cells in a window of the layout into few rectangles: runs of one kind along each row, and runs of
/// the same span in the rows above merged into them. A room then takes a handful of pictures instead of one a cell.
/// </summary>
public static class MinimapRects
{
    public static void Build(IMapLayout layout, MinimapReveal reveal, int left, int bottom, int columns, int rows, List<MinimapRect> results)
    {
        results.Clear();
        // Open blocks by their span and kind: a run in the next row with the same span grows the block upward.
        var open = spareOpen ??= new Dictionary<(int, int, MapCell), int>();
        var next = spareNext ??= new Dictionary<(int, int, MapCell), int>();
        open.Clear();
        for (var y = 0; y < rows; y++)
        {
            next.Clear();
            var x = 0;
            while (x < columns)
            {
                var kind = Seen(layout, reveal, left + x, bottom + y);
                if (kind == MapCell.Empty)
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < columns && Seen(layout, reveal, left + x, bottom + y) == kind) x++;
                var key = (start, x - start, kind);
                if (open.Remove(key, out var index))
                {
                    var r = results[index];
                    results[index] = r with { Height = r.Height + 1 };
                }
                else
                {
                    index = results.Count;
                    results.Add(new MinimapRect(start, y, x - start, 1, kind));
                }
                next[key] = index;
            }
            (open, next) = (next, open);
        }
    }

    // The window is built again whenever the player crosses a cell: the two maps of open blocks are kept for the next
    // build on the same thread (a build runs no other code, so one never starts inside another).
    [ThreadStatic]
    private static Dictionary<(int, int, MapCell), int>? spareOpen;

    [ThreadStatic]
    private static Dictionary<(int, int, MapCell), int>? spareNext;

    private static MapCell Seen(IMapLayout layout, MinimapReveal reveal, int x, int y) =>
        reveal.IsSeen(x, y) ? layout.CellAt(x, y) : MapCell.Empty;
}
