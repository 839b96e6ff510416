using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Maps;

namespace Quarrow.Game.Hud;

/// <summary>
/// A level's map as the minimap reads it: its floors and walls, cut into rooms at the doors. A room is a stretch of
/// floor that walls and doors close in; the doors' own cells belong to no room. A stretch larger than
/// <see cref="LargestRoom"/> cells is an open hall or a level without doors and counts as no room, so walking into it
/// shows only what is near rather than the whole level at once.
/// </summary>
public sealed class MapPlan : IMapLayout
{
    /// <summary>Floor cells a stretch may have and still be shown whole when the player enters it.</summary>
    public const int LargestRoom = 600;

    private readonly MapLayout map;
    private readonly int[] rooms;

    public MapPlan(MapLayout map)
    {
        this.map = map;
        rooms = new int[map.Width * map.Height];
        Array.Fill(rooms, -1);
        var doors = new bool[rooms.Length];
        foreach (var door in map.Doors) MarkDoor(door, doors);
        FindRooms(doors);
    }

    public int Width => map.Width;

    public int Height => map.Height;

    public Vector2 Origin => map.Origin;

    public MapCell CellAt(int x, int y) => map.CellAt(x, y);

    public int RoomAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? rooms[y * Width + x] : -1;

    /// <summary>The door's cells: those its solid box covers, else the cell it stands on.</summary>
    private void MarkDoor(MapPlacement door, bool[] doors)
    {
        var marked = false;
        if (door.Object != null && !door.Object.IsDestroyed)
        {
            foreach (var box in door.Object.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                if (box.IsTrigger) continue;
                var centre = box.Transform.Position;
                var half = box.Size * new Vector2(MathF.Abs(box.Transform.LossyScale.X), MathF.Abs(box.Transform.LossyScale.Y)) / 2f;
                var c = new Vector2(centre.X, centre.Y) + box.Offset;
                marked |= MarkCells(c - half, c + half, doors);
            }
        }
        if (!marked) MarkCells(door.Position, door.Position, doors);
    }

    private bool MarkCells(Vector2 min, Vector2 max, bool[] doors)
    {
        var o = Origin;
        var x0 = (int)MathF.Floor(min.X - o.X);
        var y0 = (int)MathF.Floor(min.Y - o.Y);
        // A box that ends exactly on a cell's edge does not reach into that cell.
        var x1 = (int)MathF.Ceiling(max.X - o.X) - 1;
        var y1 = (int)MathF.Ceiling(max.Y - o.Y) - 1;
        var any = false;
        for (var y = Math.Max(0, y0); y <= Math.Min(Height - 1, Math.Max(y0, y1)); y++)
        {
            for (var x = Math.Max(0, x0); x <= Math.Min(Width - 1, Math.Max(x0, x1)); x++)
            {
                doors[y * Width + x] = true;
                any = true;
            }
        }
        return any;
    }

    private void FindRooms(bool[] doors)
    {
        var next = 0;
        var stack = new Stack<int>();
        var stretch = new List<int>();
        for (var start = 0; start < rooms.Length; start++)
        {
            if (rooms[start] != -1 || doors[start] || map.CellAt(start % Width, start / Width) != MapCell.Floor) continue;
            // Flood the stretch, then keep it as a room only if it is small enough.
            stretch.Clear();
            rooms[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                stretch.Add(i);
                var x = i % Width;
                var y = i / Width;
                Visit(x + 1, y);
                Visit(x - 1, y);
                Visit(x, y + 1);
                Visit(x, y - 1);
            }
            if (stretch.Count > LargestRoom)
            {
                // Marked with a number no room has, so the flood does not start again inside it.
                foreach (var i in stretch) rooms[i] = -2;
            }
            else
            {
                next++;
            }
        }
        for (var i = 0; i < rooms.Length; i++)
        {
            if (rooms[i] == -2) rooms[i] = -1;
        }

        void Visit(int x, int y)
        {
            if (x < 0 || y < 0 || x >= Width || y >= Height) return;
            var i = y * Width + x;
            if (rooms[i] != -1 || doors[i] || map.CellAt(x, y) != MapCell.Floor) return;
            rooms[i] = next;
            stack.Push(i);
        }
    }
}
