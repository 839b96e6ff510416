using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quarrow.Desktop.Drawing;

/// <summary>A picture's place in a texture: the texture and the rectangle of its pixels.</summary>
internal readonly record struct AtlasPicture(Texture2D Texture, Rectangle Source);

/// <summary>
/// Large textures that many pictures share, packed in rows as they arrive. The sprite batch starts a new draw call
/// whenever the texture changes, so a frame whose sprites, tiles and letters all sit on one page is drawn in one call
/// per batch whatever their order. A picture larger than a page gets a texture of its own. Main thread only.
/// </summary>
internal sealed class SpriteAtlas : IDisposable
{
    /// <summary>Width and height of a page: small enough for any graphics device this program runs on.</summary>
    public const int PageSize = 2048;

    // An empty pixel between pictures: a turned or stretched picture sampled at its very edge shows nothing of its
    // neighbour.
    private const int Gap = 1;

    private readonly GraphicsDevice device;
    private readonly List<Page> pages = new();
    private readonly List<Texture2D> ownTextures = new();

    public SpriteAtlas(GraphicsDevice device) => this.device = device;

    /// <summary>Pages in use; a picture too large for a page is not counted.</summary>
    public int Pages => pages.Count;

    /// <summary>Share (0..1) of the last page's rows taken.</summary>
    public float LastPageFilled => pages.Count == 0 ? 0f : pages[^1].Packer.Height / (float)PageSize;

    /// <summary>Puts <paramref name="pixels"/> (premultiplied, row by row, <paramref name="width"/> a row) into a page.</summary>
    public AtlasPicture Add(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a size.");
        if (pixels.Length != width * height) throw new ArgumentException($"A {width}x{height} picture needs {width * height} pixels, not {pixels.Length}.", nameof(pixels));
        if (width > PageSize || height > PageSize)
        {
            var own = new Texture2D(device, width, height);
            own.SetData(pixels);
            ownTextures.Add(own);
            return new AtlasPicture(own, new Rectangle(0, 0, width, height));
        }
        var spot = pages.Count > 0 ? pages[^1].Packer.Take(width, height) : null;
        if (spot == null)
        {
            NewPage();
            spot = pages[^1].Packer.Take(width, height)!;
        }
        var page = pages[^1];
        var place = new Rectangle(spot.Value.X, spot.Value.Y, width, height);
        page.Texture.SetData(0, place, pixels, 0, pixels.Length);
        return new AtlasPicture(page.Texture, place);
    }

    private void NewPage()
    {
        var page = new Page(new Texture2D(device, PageSize, PageSize), new ShelfPacker(PageSize, Gap));
        // A new texture's contents are undefined until written: the gaps must read as empty.
        page.Texture.SetData(new Color[PageSize * PageSize]);
        pages.Add(page);
    }

    public void Dispose()
    {
        foreach (var p in pages) p.Texture.Dispose();
        foreach (var t in ownTextures) t.Dispose();
        pages.Clear();
        ownTextures.Clear();
    }

    private sealed record Page(Texture2D Texture, ShelfPacker Packer);
}
