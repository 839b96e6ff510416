using System.Numerics;

namespace Quarrow.Engine.Content;

/// <summary>
/// A picture to draw: its size in pixels, its pivot (0..1 from the bottom left) and, when loaded from content, its
/// pixels as straight-alpha RGBA bytes, row by row from the top. 16 pixels make one world unit.
/// </summary>
public sealed class Sprite : IAsset
{
    /// <summary>Pixels of art in one world unit.</summary>
    public const float DefaultPixelsPerUnit = 16f;

    /// <summary>A picture of <paramref name="width"/> by <paramref name="height"/> pixels; <paramref name="rgba"/> holds 4 bytes a pixel when given.</summary>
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

    /// <summary>The sprite's name ("crate", "walk/2").</summary>
    public string Name { get; }
    /// <summary>Width in pixels.</summary>
    public int Width { get; }
    /// <summary>Height in pixels.</summary>
    public int Height { get; }
    /// <summary>Straight-alpha RGBA bytes, row by row from the top; null for a sprite known only by its size.</summary>
    public byte[]? Rgba { get; }
    /// <summary>Where the sprite sits on its object: 0..1 across from the left and up from the bottom.</summary>
    public Vector2 Pivot { get; }
    /// <summary>Pixels in one world unit.</summary>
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
    /// <summary>Whether no border is set (the picture is drawn whole).</summary>
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}
