using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Drawing;

/// <summary>All glyphs of a pixel font in one white texture, tinted by the draw colour.</summary>
internal sealed class FontAtlas : IDisposable
{
    private const int AtlasWidth = 512;

    private readonly Dictionary<int, Rectangle> places = new();

    public FontAtlas(GraphicsDevice device, PixelFont font)
    {
        Font = font;
        int x = 0, y = 0, rowHeight = 0;
        foreach (var g in font.Glyphs.Values)
        {
            if (g.Width == 0 || g.Height == 0) continue;
            if (x + g.Width + 1 > AtlasWidth)
            {
                x = 0;
                y += rowHeight + 1;
                rowHeight = 0;
            }
            places[g.Codepoint] = new Rectangle(x, y, g.Width, g.Height);
            x += g.Width + 1;
            rowHeight = Math.Max(rowHeight, g.Height);
        }
        var height = Math.Max(1, y + rowHeight);
        var pixels = new Color[AtlasWidth * height];
        foreach (var g in font.Glyphs.Values)
        {
            if (!places.TryGetValue(g.Codepoint, out var r)) continue;
            for (var gy = 0; gy < g.Height; gy++)
            {
                for (var gx = 0; gx < g.Width; gx++)
                {
                    if (g[gx, gy]) pixels[(r.Y + gy) * AtlasWidth + r.X + gx] = Color.White;
                }
            }
        }
        Texture = new Texture2D(device, AtlasWidth, height);
        Texture.SetData(pixels);
    }

    public PixelFont Font { get; }
    public Texture2D Texture { get; }

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (target pixels, y down), each font pixel
    /// <paramref name="scale"/> target pixels wide.
    /// </summary>
    public void DrawLine(SpriteBatch batch, string line, Vector2 topLeft, float scale, Color colour)
    {
        var space = Font.Get(' ')?.Advance ?? 3;
        var pen = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            var g = Font.Get(rune.Value);
            if (g == null)
            {
                pen += space;
                continue;
            }
            if (places.TryGetValue(g.Codepoint, out var src))
            {
                var at = new Vector2(topLeft.X + pen * scale, topLeft.Y + g.Top * scale);
                batch.Draw(Texture, at, src, colour, 0f, Vector2.Zero, scale, SpriteEffects.None, 0f);
            }
            pen += g.Advance;
        }
    }

    public void Dispose() => Texture.Dispose();
}
