using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Hud;

namespace Quarrow.Game.Maps;

/// <summary>
/// The plan of the level a map built: which cells are floor and which are wall, which room each floor cell belongs
/// to, and what the map placed (doors, the level end, station objects), for the minimap and the level check. It sits
/// on the map's root object; find it with <see cref="Of"/>. Cell (0, 0) is the bottom-left one, its corner at
/// <see cref="Origin"/>; a cell is one world unit. Rooms are the stretches of floor the doors divide: a door's cells
/// belong to no room, so walking through a door leads into the next room.
/// </summary>
public sealed class MapLayout : Component, IMapLayout
{
    /// <summary>Template of the doors (a Gates with a door console).</summary>
    public const string DoorTemplate = "station/door";

    /// <summary>Template of the level end.</summary>
    public const string ExitTemplate = "level/levelEnd";

    private MapCell[] cells = Array.Empty<MapCell>();
    private int[] rooms = Array.Empty<int>();
    private readonly List<MapPlacement> placements = new();

    /// <summary>The map's content path ("levels/Level1.tmj").</summary>
    [NotData] public string File { get; private set; } = "";

    [NotData] public int Width { get; private set; }

    [NotData] public int Height { get; private set; }

    /// <summary>World position of the bottom-left corner of cell (0, 0).</summary>
    [NotData] public Vector2 Origin { get; private set; }

    /// <summary>How many rooms the doors divide the floor into.</summary>
    [NotData] public int RoomCount { get; private set; }

    /// <summary>Everything the map placed, in map order.</summary>
    public IReadOnlyList<MapPlacement> Placements => placements;

    /// <summary>The placed doors.</summary>
    public IEnumerable<MapPlacement> Doors => placements.Where(p => p.Template == DoorTemplate);

    /// <summary>The level end, or null when the map has none.</summary>
    public MapPlacement? Exit => placements.FirstOrDefault(p => p.Template == ExitTemplate);

    /// <summary>The layout of the running level, or null when no map built it.</summary>
    public static MapLayout? Of(Simulation sim) => sim.FindObjectOfType<MapLayout>();

    internal void Set(string file, int width, int height, Vector2 origin, MapCell[] grid)
    {
        File = file;
        Width = width;
        Height = height;
        Origin = origin;
        cells = grid;
        FindRooms();
    }

    /// <summary>Takes what the map placed, once its objects exist, and divides the floor at its doors.</summary>
    internal void Place(IEnumerable<MapPlacement> placed)
    {
        placements.AddRange(placed);
        FindRooms();
    }

    /// <summary>The cell at x from the left, y from the bottom; outside the map, <see cref="MapCell.Empty"/>.</summary>
    public MapCell CellAt(int x, int y) => Inside(x, y) ? cells[y * Width + x] : MapCell.Empty;

    /// <summary>The room of a floor cell, or -1 for a wall, a door's cell or outside.</summary>
    public int RoomAt(int x, int y) => Inside(x, y) ? rooms[y * Width + x] : -1;

    /// <summary>The cell holding a world point.</summary>
    public (int X, int Y) CellOf(Vector3 world) => ((int)MathF.Floor(world.X - Origin.X), (int)MathF.Floor(world.Y - Origin.Y));

    /// <summary>The world point at the middle of a cell.</summary>
    public Vector2 CentreOf(int x, int y) => Origin + new Vector2(x + 0.5f, y + 0.5f);

    /// <summary>
    /// The cells an object stands on: those whose middle lies inside its solid (not trigger) colliders, or, with none,
    /// the cell of its position. A door blocks these cells while it is locked.
    /// </summary>
    public List<(int X, int Y)> CellsUnder(GameObject obj)
    {
        var result = new List<(int, int)>();
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.IsTrigger) continue;
            var (min, max) = WorldBox(c);
            for (var y = Math.Max(0, (int)MathF.Floor(min.Y - Origin.Y)); y < Math.Min(Height, (int)MathF.Ceiling(max.Y - Origin.Y)); y++)
            {
                for (var x = Math.Max(0, (int)MathF.Floor(min.X - Origin.X)); x < Math.Min(Width, (int)MathF.Ceiling(max.X - Origin.X)); x++)
                {
                    var m = CentreOf(x, y);
                    if (m.X > min.X && m.X < max.X && m.Y > min.Y && m.Y < max.Y && !result.Contains((x, y))) result.Add((x, y));
                }
            }
        }
        if (result.Count == 0 && CellOf(obj.Transform.Position) is var (cx, cy) && Inside(cx, cy)) result.Add((cx, cy));
        return result;
    }

    /// <summary>A collider's box in the world, turns left aside (doors and zones stand square).</summary>
    public static (Vector2 Min, Vector2 Max) WorldBox(Collider c)
    {
        var s = c.Transform.LossyScale;
        var p = c.Transform.Position;
        var centre = new Vector2(p.X, p.Y) + c.Offset * new Vector2(s.X, s.Y);
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        var half = c switch
        {
            BoxCollider b => b.Size * scale / 2f,
            CircleCollider r => new Vector2(r.Radius * MathF.Max(scale.X, scale.Y)),
            _ => Vector2.Zero,
        };
        return (centre - half, centre + half);
    }

    private bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    private void FindRooms()
    {
        rooms = new int[cells.Length];
        Array.Fill(rooms, -1);
        var doorCells = new HashSet<int>();
        foreach (var d in Doors)
        {
            foreach (var (x, y) in CellsUnder(d.Object)) doorCells.Add(y * Width + x);
        }
        var count = 0;
        var queue = new Queue<int>();
        for (var start = 0; start < cells.Length; start++)
        {
            if (cells[start] != MapCell.Floor || rooms[start] >= 0 || doorCells.Contains(start)) continue;
            rooms[start] = count;
            queue.Enqueue(start);
            while (queue.TryDequeue(out var i))
            {
                var (x, y) = (i % Width, i / Width);
                Spread(x + 1, y, count, queue, doorCells);
                Spread(x - 1, y, count, queue, doorCells);
                Spread(x, y + 1, count, queue, doorCells);
                Spread(x, y - 1, count, queue, doorCells);
            }
            count++;
        }
        RoomCount = count;
    }

    private void Spread(int x, int y, int room, Queue<int> queue, HashSet<int> doorCells)
    {
        if (!Inside(x, y)) return;
        var i = y * Width + x;
        if (cells[i] != MapCell.Floor || rooms[i] >= 0 || doorCells.Contains(i)) return;
        rooms[i] = room;
        queue.Enqueue(i);
    }
}
