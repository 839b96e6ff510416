namespace Quarrow.Engine.Content;

/// <summary>
/// One character of a pixel font: a one-bit bitmap placed <see cref="Top"/> rows below the top of the line, and how
/// far the pen moves on after it.
/// </summary>
public sealed class Glyph
{
    /// <summary>A glyph bitmap of <paramref name="width"/> by <paramref name="height"/> placed <paramref name="top"/> rows below the line top.</summary>
    public Glyph(int codepoint, int width, int height, int top, int advance, bool[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("The pixels do not match the size.", nameof(pixels));
        Codepoint = codepoint;
        Width = width;
        Height = height;
        Top = top;
        Advance = advance;
        Pixels = pixels;
    }

    /// <summary>The Unicode code point the glyph draws.</summary>
    public int Codepoint { get; }
    /// <summary>Bitmap width in pixels.</summary>
    public int Width { get; }
    /// <summary>Bitmap height in pixels.</summary>
    public int Height { get; }

    /// <summary>Rows from the top of the line to the first row of the bitmap.</summary>
    public int Top { get; }

    /// <summary>Pixels the pen moves right after drawing this glyph (its width plus the font's spacing, unless set).</summary>
    public int Advance { get; }

    /// <summary>Row by row from the top: true where the glyph is drawn.</summary>
    public bool[] Pixels { get; }

    /// <summary>Whether the pixel at column x, row y is drawn; false outside the bitmap.</summary>
    public bool this[int x, int y] => x >= 0 && y >= 0 && x < Width && y < Height && Pixels[y * Width + x];

    /// <summary>Straight-alpha RGBA: white where drawn, clear elsewhere, so the draw colour tints it.</summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Pixels.Length * 4];
        for (var i = 0; i < Pixels.Length; i++)
        {
            if (!Pixels[i]) continue;
            rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = 255;
        }
        return rgba;
    }

    public override string ToString() => char.ConvertFromUtf32(Codepoint);
}
