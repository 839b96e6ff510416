namespace Quarrow.Engine.Rendering;

/// <summary>How the letters of a text are drawn.</summary>
[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}

/// <summary>Which point of a text block sits at its position (or, for an interface text, how it aligns in its rectangle).</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Arithmetic on text anchors.</summary>
public static class TextAnchorExtensions
{
    /// <summary>The anchor as a fraction of the block: (0, 0) bottom left, (1, 1) top right.</summary>
    public static System.Numerics.Vector2 Fraction(this TextAnchor anchor)
    {
        var i = (int)anchor;
        return new System.Numerics.Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }
}
