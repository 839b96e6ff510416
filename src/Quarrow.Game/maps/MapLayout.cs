using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Maps;

/// <summary>
/// The plan of the level a map built: which cells are floor and which are wall, and what the map placed (doors, the
/// level end, station objects), for the minimap and the level check. It sits on the map's root object; find it with
/// <see cref="Of"/>. Cell (0, 0) is the bottom-left one, its corner at <see cref="Origin"/>; a cell is one world unit.
/// </summary>
public sealed class MapLayout : Component
{
    /// <summary>Template of the doors (a Gates with a door console).</summary>
    public const string DoorTemplate = "station/door";

    /// <summary>Template of the level end.</summary>
    public const string ExitTemplate = "level/levelEnd";

    private MapCell[] cells = Array.Empty<MapCell>();
    private readonly List<MapPlacement> placements = new();

    /// <summary>The map's content path ("levels/Level1.tmj").</summary>
    [NotData] public string File { get; private set; } = "";

    [NotData] public int Width { get; private set; }

    [NotData] public int Height { get; private set; }

    /// <summary>World position of the bottom-left corner of cell (0, 0).</summary>
    [NotData] public Vector2 Origin { get; private set; }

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
    }

    internal void AddPlacement(MapPlacement p) => placements.Add(p);

    /// <summary>The cell at x from the left, y from the bottom; outside the map, <see cref="MapCell.Void"/>.</summary>
    public MapCell CellAt(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height ? cells[y * Width + x] : MapCell.Void;

    /// <summary>The cell holding a world point.</summary>
    public (int X, int Y) CellOf(Vector3 world) => ((int)MathF.Floor(world.X - Origin.X), (int)MathF.Floor(world.Y - Origin.Y));

    /// <summary>The world point at the middle of a cell.</summary>
    public Vector2 CentreOf(int x, int y) => Origin + new Vector2(x + 0.5f, y + 0.5f);
}
