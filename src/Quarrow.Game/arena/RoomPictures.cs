using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Arena;

/// <summary>
/// The pictures of a tile room's cells, gathered by sorting layer and order into one tile grid each, so the window
/// draws a room in a few passes from one texture instead of one sprite (and one texture switch) per cell.
/// </summary>
internal sealed class RoomPictures
{
    private readonly int left;
    private readonly int bottom;
    private readonly int columns;
    private readonly int rows;
    private readonly List<Sprite> palette = new();
    private readonly Dictionary<Sprite, int> indexOf = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Layer, int Order), int[]> grids = new();

    /// <param name="left">The leftmost cell's x (negative with a margin).</param>
    /// <param name="bottom">The lowest cell's y.</param>
    public RoomPictures(int left, int bottom, int columns, int rows)
    {
        this.left = left;
        this.bottom = bottom;
        this.columns = Math.Max(0, columns);
        this.rows = Math.Max(0, rows);
    }

    /// <summary>Puts a picture on cell (x, y); a later picture of the same layer and order on that cell replaces it.</summary>
    public void Add(Sprite sprite, string sortingLayer, int sortingOrder, int x, int y)
    {
        var cx = x - left;
        var cy = y - bottom;
        if (cx < 0 || cy < 0 || cx >= columns || cy >= rows) return;
        if (!indexOf.TryGetValue(sprite, out var index))
        {
            index = palette.Count;
            palette.Add(sprite);
            indexOf[sprite] = index;
        }
        if (!grids.TryGetValue((sortingLayer, sortingOrder), out var cells))
        {
            cells = new int[columns * rows];
            Array.Fill(cells, -1);
            grids[(sortingLayer, sortingOrder)] = cells;
        }
        cells[cy * columns + cx] = index;
    }

    /// <summary>One child of <paramref name="room"/> per sorting layer and order, drawing its cells.</summary>
    public void Build(GameObject room)
    {
        foreach (var ((layer, order), cells) in grids)
        {
            var obj = new GameObject($"Tiles {layer} {order}");
            obj.Transform.SetParent(room.Transform, keepWorldPosition: false);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(left, bottom, 0f);
            var renderer = obj.AddComponent<TileLayerRenderer>();
            renderer.SetCells(columns, rows, palette, cells);
            renderer.SortingLayerName = layer;
            renderer.SortingOrder = order;
        }
    }
}
