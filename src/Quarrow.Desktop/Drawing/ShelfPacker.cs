namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Places rectangles on a square page in rows ("shelves") as tall as the tallest rectangle in them, left to right, top
/// to bottom, with an empty gap between neighbours. Fast and good enough for pictures placed tallest first.
/// </summary>
internal sealed class ShelfPacker
{
    private readonly int size;
    private readonly int gap;
    private int x;
    private int y;
    private int shelf;

    public ShelfPacker(int size, int gap)
    {
        this.size = size;
        this.gap = gap;
    }

    /// <summary>The rows taken so far, in pixels from the top.</summary>
    public int Height => y + shelf;

    /// <summary>The place for a <paramref name="width"/> by <paramref name="height"/> rectangle, or null when the page is full.</summary>
    public (int X, int Y)? Take(int width, int height)
    {
        if (width > size || height > size) return null;
        if (x + width > size)
        {
            // A new shelf below the last.
            if (y + shelf + gap + height > size) return null;
            y += shelf + gap;
            x = 0;
            shelf = 0;
        }
        else if (y + height > size)
        {
            return null;
        }
        var place = (x, y);
        x += width + gap;
        shelf = Math.Max(shelf, height);
        return place;
    }
}
