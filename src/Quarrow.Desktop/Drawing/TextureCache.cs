using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// The device texture of each sprite, made once from its decoded pixels. Pixels are premultiplied on the way in, so
/// half-transparent art blends as drawn. Textures are made on the main thread only.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<Sprite, Texture2D?> textures = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>The texture of <paramref name="sprite"/>, or null for a sprite without pixels.</summary>
    public Texture2D? For(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var known)) return known;
        Texture2D? texture = null;
        if (sprite.Rgba != null)
        {
            texture = new Texture2D(device, sprite.Width, sprite.Height);
            texture.SetData(Premultiplied(sprite.Rgba));
        }
        textures[sprite] = texture;
        return texture;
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
        foreach (var t in textures.Values) t?.Dispose();
        textures.Clear();
    }
}
