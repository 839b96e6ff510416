namespace Quarrow.Engine.Rendering;

/// <summary>What the screen shows: 8-bit RGB, three bytes a pixel, rows from the top down.</summary>
public sealed class ScreenPicture
{
    public ScreenPicture(int width, int height, byte[] rgb)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}x{height} has no pixels.");
        if (rgb.Length != width * height * 3) throw new ArgumentException($"A {width}x{height} RGB picture holds {width * height * 3} bytes, not {rgb.Length}.", nameof(rgb));
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgb { get; }
}

/// <summary>
/// Reads the whole screen as the current frame leaves it. Registered by the program that draws; a run that draws
/// nothing (headless) has none, or a test's stand-in.
/// </summary>
public interface IScreenReader
{
    /// <summary>The screen at its full size; null when there is nothing to read yet.</summary>
    ScreenPicture? ReadScreen();
}
