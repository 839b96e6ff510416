using Quarrow.Engine.Content;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// A grid of tiles drawn as one thing: cells one world unit square, the bottom-left cell's corner on the object's
/// position, each showing one picture of <see cref="Tiles"/> with its bottom-left corner on the cell's. The program
/// draws the cells the camera sees in one pass from one texture, where a scene object per tile would cost a draw
/// and a sort each. The grid follows its object's position only (no turn or scale).
/// </summary>
public sealed class TileLayerRenderer : Renderer, ITinted
{
    private static readonly Sprite[] NoTiles = Array.Empty<Sprite>();

    /// <summary>Multiplies the pictures' colours.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Size of the grid in cells.</summary>
    public int Columns { get; private set; }

    public int Rows { get; private set; }

    /// <summary>The pictures the cells show. Layers that share one list share the program's texture for it.</summary>
    public IReadOnlyList<Sprite> Tiles { get; private set; } = NoTiles;

    /// <summary>Bumped whenever the cells change, so the program knows to look again.</summary>
    public int Version { get; private set; }

    private int[] cells = Array.Empty<int>();
    private TileFlip[] flips = Array.Empty<TileFlip>();

    /// <summary>
    /// Sets the grid: <paramref name="cells"/> holds, bottom row first, the index of each cell's picture in
    /// <paramref name="tiles"/>, or -1 for an empty cell; <paramref name="flipped"/> (optional, same layout) how each
    /// picture is mirrored.
    /// </summary>
    public void SetCells(int columns, int rows, IReadOnlyList<Sprite> tiles, int[] cells, TileFlip[]? flipped = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(columns);
        ArgumentOutOfRangeException.ThrowIfNegative(rows);
        if (cells.Length != columns * rows) throw new ArgumentException($"{columns} x {rows} cells need {columns * rows} entries, not {cells.Length}.", nameof(cells));
        if (flipped != null && flipped.Length != cells.Length) throw new ArgumentException("The flips must match the cells.", nameof(flipped));
        foreach (var c in cells)
        {
            if (c < -1 || c >= tiles.Count) throw new ArgumentException($"A cell names picture {c} of {tiles.Count}.", nameof(cells));
        }
        Columns = columns;
        Rows = rows;
        Tiles = tiles;
        this.cells = cells;
        flips = flipped ?? new TileFlip[cells.Length];
        Version++;
    }

    /// <summary>The picture index at a cell (x from the left, y from the bottom), or -1 when it is empty or outside.</summary>
    public int TileAt(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows ? cells[y * Columns + x] : -1;

    /// <summary>How the picture at a cell is mirrored.</summary>
    public TileFlip FlipAt(int x, int y) => x >= 0 && y >= 0 && x < Columns && y < Rows ? flips[y * Columns + x] : TileFlip.None;

    /// <summary>How many cells show a picture.</summary>
    public int FilledCells => cells.Count(c => c >= 0);
}
