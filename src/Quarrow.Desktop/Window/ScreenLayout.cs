using Microsoft.Xna.Framework;

namespace Quarrow.Desktop.Window;

/// <summary>
/// Where the picture goes in the window: the 640x360 virtual screen scaled by the largest whole factor that fits,
/// centred, the rest left black (or by a smaller whole factor the player chose, or, when the player asked for it, by
/// whatever factor fills the window, pixels uneven). A window smaller than the virtual screen gets the whole finished picture (world and
/// interface together, laid out for 640x360) scaled down evenly, so panels and their texts keep their proportions.
/// </summary>
internal readonly record struct ScreenLayout(int WindowWidth, int WindowHeight, Rectangle World, float WorldScale)
{
    public const int VirtualWidth = 640;
    public const int VirtualHeight = 360;

    /// <summary>The interface canvas's reference size; it is scaled to the window.</summary>
    public const int CanvasWidth = 1920;
    public const int CanvasHeight = 1080;

    /// <summary>The picture's size: the largest whole factor that fits (the default).</summary>
    public const int Largest = Quarrow.Game.Screens.DisplayScale.Largest;

    /// <summary>The picture's size: filling the window at any factor.</summary>
    public const int Fill = Quarrow.Game.Screens.DisplayScale.Fill;

    /// <param name="pictureScale">A whole factor (capped at the largest that fits), <see cref="Largest"/> or <see cref="Fill"/>.</param>
    public static ScreenLayout For(int windowWidth, int windowHeight, int pictureScale = Largest)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        float scale = Math.Min(windowWidth / VirtualWidth, windowHeight / VirtualHeight);
        if (pictureScale > 0 && scale >= 1) scale = Math.Min(scale, pictureScale);
        else if (pictureScale == Fill) scale = Math.Min((float)windowWidth / VirtualWidth, (float)windowHeight / VirtualHeight);
        if (scale < 1) scale = Math.Min((float)windowWidth / VirtualWidth, (float)windowHeight / VirtualHeight);
        var w = (int)MathF.Round(VirtualWidth * scale);
        var h = (int)MathF.Round(VirtualHeight * scale);
        var world = new Rectangle((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
        return new ScreenLayout(windowWidth, windowHeight, world, scale);
    }

    /// <summary>The picture is drawn at the virtual size and scaled down as a whole.</summary>
    public bool Shrinks => WorldScale < 1;

    /// <summary>The screen the game lays out for, in its own pixels: the picture, or the virtual screen when it shrinks.</summary>
    public Point Screen => Shrinks ? new Point(VirtualWidth, VirtualHeight) : World.Size;

    /// <summary>Where a shrinking picture is drawn before it is scaled down: the virtual screen, one pixel a pixel.</summary>
    public static ScreenLayout Full => For(VirtualWidth, VirtualHeight);

    /// <summary>
    /// A window pixel (origin top left, y down, as the devices give it) in the game's screen space: pixels of the
    /// screen it lays out for, origin at its bottom left, y up. Null off the picture (on the black bars).
    /// </summary>
    public System.Numerics.Vector2? ToScreenSpace(Point windowPixel)
    {
        if (!World.Contains(windowPixel)) return null;
        var x = windowPixel.X - World.X;
        var y = World.Bottom - 1 - windowPixel.Y;
        if (!Shrinks) return new System.Numerics.Vector2(x, y);
        // The middle of the window pixel, in virtual pixels.
        var s = (float)Screen.X / World.Width;
        return new System.Numerics.Vector2(MathF.Floor((x + 0.5f) * s), MathF.Floor((y + 0.5f) * s));
    }
}
