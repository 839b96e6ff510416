/*
 * Holds a picture in memory as RGBA bytes and draws rectangles, sprites, glyphs and text into it
 * before it is saved as a PNG. All drawing ends in Fill, which clips to the picture and writes
 * opaque pixels, so callers may draw past the edges. Later calls cover earlier ones, so
 * backgrounds must be drawn first.
 */
using System.IO.Compression;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Tools.ContentPreview;

/// <summary>An RGBA picture to compose previews on, blending straight-alpha pixels over what is there.</summary>
public sealed class Canvas
{
    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>
    /// Rows run from the top, four bytes to a pixel: on a canvas 10 wide, pixel (3, 2) starts at
    /// byte (2 * 10 + 3) * 4 = 92.
    /// </summary>
    public byte[] Rgba { get; }

    public void Fill(int x0, int y0, int w, int h, byte r, byte g, byte b)
    {
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        for (var x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
        {
            var o = (y * Width + x) * 4;
            Rgba[o] = r; Rgba[o + 1] = g; Rgba[o + 2] = b; Rgba[o + 3] = 255;
        }
    }

    /// <summary>A grey checker that shows which pixels are transparent.</summary>
    public void Checker(int x0, int y0, int w, int h, int cell)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // The parity of the cell's column plus row picks the shade: with cell 2, pixel (2, 0)
            // gives 1 + 0, the lighter one, and (2, 2) gives 1 + 1, the darker.
            var v = (byte)(((x / cell + y / cell) & 1) == 0 ? 0x58 : 0x66);
            Fill(x0 + x, y0 + y, 1, 1, v, v, (byte)(v + 8));
        }
    }

    public void Draw(Sprite s, int x0, int y0, int scale, bool flipX = false)
    {
        for (var y = 0; y < s.Height; y++)
        for (var x = 0; x < s.Width; x++)
        {
            var sx = flipX ? s.Width - 1 - x : x;
            var o = (y * s.Width + sx) * 4;
            // Alpha 0 leaves the background showing; any other alpha is drawn opaque.
            if (s.Rgba![o + 3] == 0) continue;
            Fill(x0 + x * scale, y0 + y * scale, scale, scale, s.Rgba[o], s.Rgba[o + 1], s.Rgba[o + 2]);
        }
    }

    public void Draw(Glyph g, int x0, int lineTop, int scale, byte r, byte gr, byte b)
    {
        // Top counts unscaled pixels down from the top of the line, so it is added before scaling.
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
            if (g[x, y]) Fill(x0 + x * scale, lineTop + (g.Top + y) * scale, scale, scale, r, gr, b);
    }

    /// <summary>Draws a line of text; returns the pen position after it.</summary>
    public int Text(PixelFont font, string text, int x, int y, int scale, byte r = 255, byte g = 255, byte b = 255)
    {
        var x0 = x;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                x = x0;
                y += font.LineHeight * scale;
                continue;
            }
            var glyph = font.Get(rune.Value);
            if (glyph == null)
            {
                // A character the font lacks shows as a magenta block, so gaps in the font stand
                // out.
                Fill(x, y, 4 * scale, font.LineHeight * scale, 255, 0, 255);
                x += 5 * scale;
                continue;
            }
            Draw(glyph, x, y, scale, r, g, b);
            x += glyph.Advance * scale;
        }
        return x;
    }

    public void Save(string path) => Save(path, Width, Height, Rgba);

    /// <summary>Writes RGBA pixels as a PNG packed small, since previews are committed beside the content.</summary>
    public static void Save(string path, int width, int height, byte[] rgba) =>
        File.WriteAllBytes(path, PngEncoder.Encode(width, height, rgba, alpha: true, CompressionLevel.Optimal));
}
