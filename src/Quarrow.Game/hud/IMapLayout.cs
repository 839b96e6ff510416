using System.Numerics;

namespace Quarrow.Game.Hud;

/// <summary>What a cell of a level's layout is, as the minimap draws it.</summary>
public enum MapCell : byte
{
    Empty,
    Floor,
    Wall,
}

/// <summary>
/// A level's layout as a grid of one-unit cells: where the floors and walls are and which room each floor cell belongs
/// to. The minimap reads it; a level's map (its plan) and the arena's hall provide it.
/// </summary>
public interface IMapLayout
{
    /// <summary>Cells across.</summary>
    int Width { get; }

    /// <summary>Cells up.</summary>
    int Height { get; }

    /// <summary>World position of the lower-left corner of cell (0, 0); cell (x, y) spans one unit from there.</summary>
    Vector2 Origin { get; }

    /// <summary>The cell at column x, row y counted from the bottom; outside the grid, empty.</summary>
    MapCell CellAt(int x, int y);

    /// <summary>The room a floor cell belongs to, or -1 for a cell of no room (a corridor, a wall, outside).</summary>
    int RoomAt(int x, int y);
}
