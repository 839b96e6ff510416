using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// One texture for each list of tile pictures a tile layer draws from, the pictures packed in rows, so a layer's
/// cells go out in one draw call: the sprite batch starts a new call whenever the texture changes. Layers of one map
/// share their list and so their texture. A texture no layer has drawn from for a while (its level is gone) is let
/// go, so a long run through many levels holds only the atlases of the level on screen. Main thread only.
/// </summary>
internal sealed class TileAtlases : IDisposable
{
    /// <summary>Drawn frames an atlas may go unused before it is let go.</summary>
    public const int KeepFrames = 120;

    private readonly GraphicsDevice device;
    private readonly Dictionary<IReadOnlyList<Sprite>, Atlas> atlases = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<IReadOnlyList<Sprite>, long> lastUsed = new(ReferenceEqualityComparer.Instance);
    private readonly List<IReadOnlyList<Sprite>> stale = new();
    private long frame;

    public TileAtlases(GraphicsDevice device) => this.device = device;

    /// <summary>A packed texture and where each picture sits in it.</summary>
    public sealed record Atlas(Texture2D? Texture, XnaRectangle[] Places);

    /// <summary>How many atlases are held.</summary>
    public int Count => atlases.Count;

    public Atlas For(IReadOnlyList<Sprite> tiles)
    {
        lastUsed[tiles] = frame;
        if (atlases.TryGetValue(tiles, out var known) && known.Places.Length == tiles.Count) return known;
        known?.Texture?.Dispose();
        var atlas = Pack(tiles);
        atlases[tiles] = atlas;
        return atlas;
    }

    /// <summary>After a drawn frame: lets go of the atlases no layer has used for <see cref="KeepFrames"/> frames.</summary>
    public void EndFrame()
    {
        frame++;
        stale.Clear();
        foreach (var (tiles, used) in lastUsed)
        {
            if (frame - used > KeepFrames) stale.Add(tiles);
        }
        foreach (var tiles in stale)
        {
            atlases[tiles].Texture?.Dispose();
            atlases.Remove(tiles);
            lastUsed.Remove(tiles);
        }
    }

    private Atlas Pack(IReadOnlyList<Sprite> tiles)
    {
        var places = new XnaRectangle[tiles.Count];
        if (tiles.Count == 0) return new Atlas(null, places);
        // Shelf packing: rows as tall as their tallest picture, at most 1024 pixels wide.
        const int maxWidth = 1024;
        int x = 0, y = 0, shelf = 0, width = 0;
        for (var i = 0; i < tiles.Count; i++)
        {
            var s = tiles[i];
            if (x > 0 && x + s.Width > maxWidth)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            places[i] = new XnaRectangle(x, y, s.Width, s.Height);
            x += s.Width;
            shelf = Math.Max(shelf, s.Height);
            width = Math.Max(width, x);
        }
        var height = y + shelf;
        var pixels = new XnaColor[width * height];
        for (var i = 0; i < tiles.Count; i++)
        {
            var s = tiles[i];
            if (s.Rgba == null) continue;
            var own = TextureCache.Premultiplied(s.Rgba);
            var p = places[i];
            for (var row = 0; row < s.Height; row++) Array.Copy(own, row * s.Width, pixels, (p.Y + row) * width + p.X, s.Width);
        }
        var texture = new Texture2D(device, width, height);
        texture.SetData(pixels);
        return new Atlas(texture, places);
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Texture?.Dispose();
        atlases.Clear();
    }
}
