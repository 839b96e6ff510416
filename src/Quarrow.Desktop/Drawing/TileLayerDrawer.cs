using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Draws a tile layer: only the cells inside the view, each from the shared atlas, so the layer adds no draw call of
/// its own. The layer's corner is snapped to a whole virtual pixel once and every cell is a
/// whole number of pixels from it, so the floor never shows seams.
/// </summary>
internal sealed class TileLayerDrawer
{
    private readonly TextureCache textures;

    // Each tile list's places in the atlas, so the cells of a frame (thousands in a level) look nothing up. Weakly
    // held: a level that is gone takes its list with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<IReadOnlyList<Sprite>, AtlasPicture?[]> places = new();

    public TileLayerDrawer(TextureCache textures) => this.textures = textures;

    private AtlasPicture?[] PlacesOf(IReadOnlyList<Sprite> tiles)
    {
        if (places.TryGetValue(tiles, out var known) && known.Length == tiles.Count) return known;
        var made = new AtlasPicture?[tiles.Count];
        for (var i = 0; i < made.Length; i++) made[i] = textures.For(tiles[i]);
        places.AddOrUpdate(tiles, made);
        return made;
    }

    /// <param name="corner">Where the layer's bottom-left corner falls on the virtual screen (y down), snapped.</param>
    public void Draw(DrawBatch batch, TileLayerRenderer layer, XnaVector2 corner, float pixelsPerUnit, float camTurn, int viewWidth, int viewHeight)
    {
        if (layer.Columns == 0 || layer.Rows == 0) return;
        // The cells the view can touch; a turned camera sees up to the view's diagonal around its centre.
        var centre = new XnaVector2(viewWidth / 2f, viewHeight / 2f);
        var reach = camTurn == 0f ? new XnaVector2(viewWidth / 2f, viewHeight / 2f) : new XnaVector2(MathF.Sqrt(viewWidth * viewWidth + viewHeight * viewHeight) / 2f);
        var cx = (centre.X - corner.X) / pixelsPerUnit;
        var cy = (corner.Y - centre.Y) / pixelsPerUnit;
        var rx = reach.X / pixelsPerUnit;
        var ry = reach.Y / pixelsPerUnit;
        // Pictures may be taller or wider than their cell; one cell of slack on each side catches them.
        var x0 = Math.Max(0, (int)MathF.Floor(cx - rx) - 1);
        var x1 = Math.Min(layer.Columns - 1, (int)MathF.Ceiling(cx + rx) + 1);
        var y0 = Math.Max(0, (int)MathF.Floor(cy - ry) - 1);
        var y1 = Math.Min(layer.Rows - 1, (int)MathF.Ceiling(cy + ry) + 1);
        var tint = Colors.Premultiplied(layer.Color);
        var tiles = layer.Tiles;
        var pictures = PlacesOf(tiles);
        var cos = MathF.Cos(camTurn);
        var sin = MathF.Sin(camTurn);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var index = layer.TileAt(x, y);
                if (index < 0) continue;
                var sprite = tiles[index];
                if (pictures[index] is not { } picture) continue;
                var k = pixelsPerUnit / sprite.PixelsPerUnit;
                // The cell's bottom-left corner on screen, turned with the camera about the screen's centre.
                var ox = x * pixelsPerUnit;
                var oy = -y * pixelsPerUnit;
                var at = camTurn == 0f
                    ? new XnaVector2(corner.X + ox, corner.Y + oy)
                    : Turn(corner + new XnaVector2(ox, oy), centre, cos, sin);
                Draw(batch, picture, sprite, at, k, tint, layer.FlipAt(x, y), camTurn);
            }
        }
    }

    private static XnaVector2 Turn(XnaVector2 p, XnaVector2 about, float cos, float sin)
    {
        var d = p - about;
        return about + new XnaVector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private static void Draw(DrawBatch batch, in AtlasPicture picture, Sprite sprite, XnaVector2 bottomLeft, float k, Microsoft.Xna.Framework.Color tint, TileFlip flip, float turn)
    {
        var horizontal = flip.HasFlag(TileFlip.Horizontal);
        var vertical = flip.HasFlag(TileFlip.Vertical);
        var w = sprite.Width;
        var h = sprite.Height;
        // Turned about the picture's middle, which stays where an unturned picture's middle is.
        var middle = new XnaVector2(w / 2f, h / 2f);
        var at = bottomLeft + new XnaVector2(w * k / 2f, -h * k / 2f);
        var rotation = turn;
        if (flip.HasFlag(TileFlip.Diagonal))
        {
            // The batch mirrors the picture before it turns it. A mirror across the diagonal is a top-bottom mirror
            // then a quarter turn clockwise; the editor's later mirrors, moved before that turn, swap their axes.
            rotation += MathF.PI / 2f;
            (horizontal, vertical) = (vertical, !horizontal);
        }
        var effects = (horizontal ? SpriteEffects.FlipHorizontally : 0) | (vertical ? SpriteEffects.FlipVertically : 0);
        batch.Draw(picture, at, tint, rotation, middle, new XnaVector2(k), effects);
    }
}
