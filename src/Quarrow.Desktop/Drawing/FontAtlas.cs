using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Drawing;

/// <summary>All glyphs of a pixel font, white, in one block of the shared atlas, tinted by the draw colour.</summary>
internal sealed class FontAtlas
{
    private const int BlockWidth = 512;

    private readonly Dictionary<int, Rectangle> places = new();
    private readonly AtlasPicture block;

    public FontAtlas(SpriteAtlas atlas, PixelFont font)
    {
        Font = font;
        int x = 0, y = 0, rowHeight = 0;
        var local = new Dictionary<int, Rectangle>();
        foreach (var g in font.Glyphs.Values)
        {
            if (g.Width == 0 || g.Height == 0) continue;
            if (x + g.Width + 1 > BlockWidth)
            {
                x = 0;
                y += rowHeight + 1;
                rowHeight = 0;
            }
            local[g.Codepoint] = new Rectangle(x, y, g.Width, g.Height);
            x += g.Width + 1;
            rowHeight = Math.Max(rowHeight, g.Height);
        }
        var height = Math.Max(1, y + rowHeight);
        var pixels = new Color[BlockWidth * height];
        foreach (var g in font.Glyphs.Values)
        {
            if (!local.TryGetValue(g.Codepoint, out var r)) continue;
            for (var gy = 0; gy < g.Height; gy++)
            {
                for (var gx = 0; gx < g.Width; gx++)
                {
                    if (g[gx, gy]) pixels[(r.Y + gy) * BlockWidth + r.X + gx] = Color.White;
                }
            }
        }
        block = atlas.Add(BlockWidth, height, pixels);
        foreach (var (codepoint, r) in local) places[codepoint] = new Rectangle(block.Source.X + r.X, block.Source.Y + r.Y, r.Width, r.Height);
    }

    public PixelFont Font { get; }

    /// <summary>The texture the letters are drawn from.</summary>
    public Texture2D Texture => block.Texture;

    /// <summary>
    /// Draws one line with its top-left corner at <paramref name="topLeft"/> (target pixels, y down), each font pixel
    /// <paramref name="scale"/> target pixels wide.
    /// </summary>
    public void DrawLine(DrawBatch batch, string line, Vector2 topLeft, float scale, Color colour) =>
        DrawLine(batch, line, new ReadOnlySpan<Vector2>(in topLeft), new ReadOnlySpan<Color>(in colour), scale);

    /// <summary>
    /// Draws one line once with its top-left corner at each of <paramref name="corners"/>, in the colour of the same
    /// index, one whole copy after the other (an outline's copies, then the letters over them). The letters are looked
    /// up once for all the copies.
    /// </summary>
    public void DrawLine(DrawBatch batch, string line, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Color> colours, float scale)
    {
        letters.Clear();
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
            if (places.TryGetValue(g.Codepoint, out var src)) letters.Add(new Letter(pen, g.Top, src));
            pen += g.Advance;
        }
        var size = new Vector2(scale);
        for (var k = 0; k < corners.Length; k++)
        {
            var corner = corners[k];
            foreach (var l in letters)
            {
                var at = new Vector2(corner.X + l.X * scale, corner.Y + l.Y * scale);
                batch.Draw(block, at, l.Source, colours[k], 0f, Vector2.Zero, size, SpriteEffects.None);
            }
        }
    }

    // A letter of the line being drawn: its pen position and top (font pixels) and its place in the atlas.
    private readonly record struct Letter(int X, int Y, Rectangle Source);

    private readonly List<Letter> letters = new();
}
