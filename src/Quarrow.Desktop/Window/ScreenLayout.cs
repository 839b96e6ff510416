using Microsoft.Xna.Framework;

namespace Quarrow.Desktop.Window;

/// <summary>
/// Where the world picture goes in the window: the 640x360 virtual screen scaled by the largest whole factor that
/// fits, centred, the rest left black. Only a window smaller than the virtual screen shrinks it by a fraction.
/// </summary>
internal readonly record struct ScreenLayout(int WindowWidth, int WindowHeight, Rectangle World, float WorldScale)
{
    public const int VirtualWidth = 640;
    public const int VirtualHeight = 360;

    /// <summary>The interface canvas's reference size; it is scaled to the window.</summary>
    public const int CanvasWidth = 1920;
    public const int CanvasHeight = 1080;

    public static ScreenLayout For(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / VirtualWidth, windowHeight / VirtualHeight);
        if (scale < 1) scale = Math.Min((float)windowWidth / VirtualWidth, (float)windowHeight / VirtualHeight);
        var w = (int)MathF.Round(VirtualWidth * scale);
        var h = (int)MathF.Round(VirtualHeight * scale);
        var world = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
        return new ScreenLayout(windowWidth, windowHeight, world, scale);
    }

    /// <summary>
    /// A window pixel (origin top left, y down, as the devices give it) in the game's screen space: pixels of the
    /// picture, origin at its bottom left, y up. Null off the picture (on the black bars).
    /// </summary>
    public System.Numerics.Vector2? ToScreenSpace(Point windowPixel)
    {
        if (!World.Contains(windowPixel)) return null;
        return new System.Numerics.Vector2(windowPixel.X - World.X, World.Bottom - 1 - windowPixel.Y);
    }
}
