namespace Quarrow.Game.Hud;

/// <summary>
/// Which cells of a layout the player has seen: a room is seen whole the first time the player stands in it, and the
/// floor within <see cref="SightRadius"/> of the player that no wall hides is seen as the player passes (corridors,
/// a look through a doorway). Walls show once a floor cell beside them has been seen.
/// </summary>
public sealed class MinimapReveal
{
    /// <summary>Cells around the player that are seen wherever the player stands.</summary>
    public const int SightRadius = 5;

    /// <summary>
    /// Floor cells a room may have and still be seen whole on entering: a larger stretch is an open hall or a level
    /// without doors, and shows only what is near rather than the whole level at once.
    /// </summary>
    public const int LargestRoom = 600;

    private readonly IMapLayout layout;
    private readonly bool[] seen;
    private readonly HashSet<int> rooms = new();

    public MinimapReveal(IMapLayout layout)
    {
        this.layout = layout;
        seen = new bool[layout.Width * layout.Height];
    }

    /// <summary>Counts up whenever more cells have been seen, so a drawing knows when to be made again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether the cell has been seen; walls count once a floor cell beside them has.</summary>
    public bool IsSeen(int x, int y) => x >= 0 && y >= 0 && x < layout.Width && y < layout.Height && seen[y * layout.Width + x];

    /// <summary>The player stands on cell (x, y): sees its room and its surroundings.</summary>
    public void StandAt(int x, int y)
    {
        var changed = false;
        var room = layout.RoomAt(x, y);
        if (room >= 0 && rooms.Add(room) && RoomSize(room) <= LargestRoom)
        {
            for (var cy = 0; cy < layout.Height; cy++)
            {
                for (var cx = 0; cx < layout.Width; cx++)
                {
                    if (layout.RoomAt(cx, cy) == room) changed |= SeeWithWalls(cx, cy);
                }
            }
        }
        for (var cy = y - SightRadius; cy <= y + SightRadius; cy++)
        {
            for (var cx = x - SightRadius; cx <= x + SightRadius; cx++)
            {
                var dx = cx - x;
                var dy = cy - y;
                if (dx * dx + dy * dy > SightRadius * SightRadius) continue;
                if (layout.CellAt(cx, cy) == MapCell.Floor && InSight(x, y, cx, cy)) changed |= SeeWithWalls(cx, cy);
            }
        }
        if (changed) Version++;
    }

    private int RoomSize(int room)
    {
        var size = 0;
        for (var cy = 0; cy < layout.Height; cy++)
        {
            for (var cx = 0; cx < layout.Width; cx++)
            {
                if (layout.RoomAt(cx, cy) == room) size++;
            }
        }
        return size;
    }

    /// <summary>Whether the straight line between two cells' centres crosses no wall or empty cell.</summary>
    private bool InSight(int x0, int y0, int x1, int y1)
    {
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var i = 1; i < steps; i++)
        {
            var t = i / (float)steps;
            var x = (int)MathF.Round(x0 + (x1 - x0) * t);
            var y = (int)MathF.Round(y0 + (y1 - y0) * t);
            if (layout.CellAt(x, y) != MapCell.Floor) return false;
        }
        return true;
    }

    private bool SeeWithWalls(int x, int y)
    {
        var changed = See(x, y);
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (layout.CellAt(x + dx, y + dy) == MapCell.Wall) changed |= See(x + dx, y + dy);
            }
        }
        return changed;
    }

    private bool See(int x, int y)
    {
        if (x < 0 || y < 0 || x >= layout.Width || y >= layout.Height) return false;
        var i = y * layout.Width + x;
        if (seen[i]) return false;
        seen[i] = true;
        return true;
    }
}
