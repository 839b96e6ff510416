namespace Quarrow.Desktop.Window;

/// <summary>
/// The sizes a window may have: at least half the game's picture, at most what the graphics layer can make a back buffer
/// of, and, for a size remembered from an earlier run, no more than the screen shows now.
/// </summary>
internal static class WindowSize
{
    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>The largest side of a back buffer any graphics driver the game runs on accepts.</summary>
    public const int MaxSide = 16384;

    /// <summary>"from 320x180 to 16384x16384", for messages.</summary>
    public static string Limits => $"from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}";

    public static bool IsAllowed(int width, int height) => width >= MinWidth && height >= MinHeight && width <= MaxSide && height <= MaxSide;

    /// <summary>
    /// <paramref name="wanted"/> within the limits and within <paramref name="screen"/> when it is known; the screen wins
    /// over the minimum, since a window larger than its screen cannot be seen whole.
    /// </summary>
    public static (int Width, int Height) Fit((int Width, int Height) wanted, (int Width, int Height)? screen)
    {
        var maxW = MaxSide;
        var maxH = MaxSide;
        if (screen is { Width: > 0, Height: > 0 } s)
        {
            maxW = Math.Min(maxW, s.Width);
            maxH = Math.Min(maxH, s.Height);
        }
        return (Math.Clamp(wanted.Width, Math.Min(MinWidth, maxW), maxW), Math.Clamp(wanted.Height, Math.Min(MinHeight, maxH), maxH));
    }
}
