using System.Numerics;
using Quarrow.Game.Hud;
namespace Quarrow.Game.Arena;

/// <summary>The room as the minimap reads it: solid cells are walls, the other tiled cells floor, all of one room.</summary>
public sealed partial class TileRoom : IMapLayout
{
    /// <summary>The room's one room number: the hall is seen whole the moment the player stands in it.</summary>
    public const int HallRoom = 0;

    private char[,]? cellKinds;
    private HashSet<char>? solidSymbols;
    private HashSet<char>? tiledSymbols;

    int IMapLayout.Width => Columns;

    int IMapLayout.Height => rows.Count;

    Vector2 IMapLayout.Origin => new(Transform.Position.X, Transform.Position.Y);

    MapCell IMapLayout.CellAt(int x, int y)
    {
        var symbol = SymbolAt(x, y);
        if (symbol == '\0' || !Tiled.Contains(symbol)) return MapCell.Empty;
        return Solid.Contains(symbol) ? MapCell.Wall : MapCell.Floor;
    }

    int IMapLayout.RoomAt(int x, int y) => ((IMapLayout)this).CellAt(x, y) == MapCell.Floor ? HallRoom : -1;

    private int Columns
    {
        get
        {
            var width = 0;
            foreach (var row in rows) width = Math.Max(width, row?.Length ?? 0);
            return width;
        }
    }

    private char SymbolAt(int x, int y)
    {
        if (cellKinds == null)
        {
            var width = Columns;
            cellKinds = new char[width, rows.Count];
            for (var r = 0; r < rows.Count; r++)
            {
                var row = rows[r] ?? "";
                for (var c = 0; c < row.Length; c++) cellKinds[c, rows.Count - 1 - r] = row[c];
            }
        }
        return x >= 0 && y >= 0 && x < cellKinds.GetLength(0) && y < cellKinds.GetLength(1) ? cellKinds[x, y] : '\0';
    }

    private HashSet<char> Solid => solidSymbols ??= tiles.Where(t => t.symbol.Length == 1 && t.solid).Select(t => t.symbol[0]).ToHashSet();

    private HashSet<char> Tiled => tiledSymbols ??= tiles.Where(t => t.symbol.Length == 1).Select(t => t.symbol[0]).ToHashSet();
}
