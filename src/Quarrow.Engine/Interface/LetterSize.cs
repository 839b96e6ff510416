namespace Quarrow.Engine.Interface;

/// <summary>
/// How many window pixels one pixel of a pixel font takes on the interface. Letters always get a whole number of
/// window pixels, so they stay crisp. With the picture at a whole factor the nearest whole size is taken (the
/// layouts were fitted to that); with the picture filling the window at an uneven factor the size is rounded down,
/// since rounding up could make a text up to half as large again as designed against the box it was laid out in.
/// </summary>
public static class LetterSize
{
    /// <param name="asked">The text's size in window pixels: its font size times the canvas's scale.</param>
    /// <param name="lineHeight">The font's line height in its own pixels.</param>
    /// <param name="pictureScale">Window pixels per pixel of the virtual screen.</param>
    public static float For(float asked, int lineHeight, float pictureScale)
    {
        var exact = asked / Math.Max(1, lineHeight);
        var whole = pictureScale == MathF.Floor(pictureScale);
        return MathF.Max(1f, whole ? MathF.Round(exact) : MathF.Floor(exact));
    }
}
