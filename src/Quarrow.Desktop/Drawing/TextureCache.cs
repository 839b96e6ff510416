using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Where each sprite's pixels sit on the device: a place in the shared <see cref="SpriteAtlas"/>, made once from its
/// decoded pixels, beside a white pixel for the flat shapes (trails, bars, bands) and the fonts' letters, so the
/// world, the interface and the text draw from one texture. Pixels are premultiplied on the way in, so
/// half-transparent art blends as drawn. Main thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Sprite, AtlasPicture?> pictures = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device)
    {
        Atlas = new SpriteAtlas(device);
        Pixel = Atlas.Add(1, 1, [XnaColor.White]);
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>One white pixel, tinted and stretched into flat shapes.</summary>
    public AtlasPicture Pixel { get; }

    /// <summary>How many sprites have a place.</summary>
    public int Count => pictures.Count;

    /// <summary>The place of <paramref name="sprite"/>'s pixels, or null for a sprite without pixels.</summary>
    public AtlasPicture? For(Sprite sprite)
    {
        if (pictures.TryGetValue(sprite, out var known)) return known;
        AtlasPicture? picture = sprite.Rgba == null ? null : Atlas.Add(sprite.Width, sprite.Height, Premultiplied(sprite.Rgba));
        pictures[sprite] = picture;
        return picture;
    }

    /// <summary>
    /// Whether <paramref name="sprite"/> was already given its place (<paramref name="picture"/>, null for a sprite
    /// without pixels). Only reads, so any thread may ask while the main thread places nothing.
    /// </summary>
    public bool Known(Sprite sprite, out AtlasPicture? picture) => pictures.TryGetValue(sprite, out picture);

    /// <summary>Places every sprite of <paramref name="sprites"/> at once, tallest first, so the rows of a page pack tightly.</summary>
    public void Preload(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites.OrderByDescending(s => s.Height).ThenByDescending(s => s.Width)) For(s);
    }

    public static XnaColor[] Premultiplied(byte[] rgba)
    {
        var pixels = new XnaColor[rgba.Length / 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            int a = rgba[4 * i + 3];
            pixels[i] = new XnaColor((byte)((rgba[4 * i] * a + 127) / 255), (byte)((rgba[4 * i + 1] * a + 127) / 255), (byte)((rgba[4 * i + 2] * a + 127) / 255), (byte)a);
        }
        return pixels;
    }

    public void Dispose()
    {
        Atlas.Dispose();
        pictures.Clear();
    }
}
