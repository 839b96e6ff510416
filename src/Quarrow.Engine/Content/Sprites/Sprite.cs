using System.Numerics;

namespace Quarrow.Engine.Content;

/// <summary>
/// A picture to draw: its size in pixels, its pivot (0..1 from the bottom left) and, when loaded from content, its
/// pixels as straight-alpha RGBA bytes, row by row from the top. 16 pixels make one world unit.
/// </summary>
public sealed class Sprite : IAsset
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(string name, int width, int height, byte[]? rgba = null, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Sprite '{name}' must have a positive size.");
        if (rgba != null && rgba.Length != width * height * 4) throw new ArgumentException($"Sprite '{name}' needs {width * height * 4} bytes of pixels, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[]? Rgba { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice borders in pixels; zero for a picture that is drawn whole.</summary>
    public SpriteBorder Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => Name;
}

/// <summary>How far in from each edge the fixed corners of a nine-slice picture reach, in pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
