using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Window;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Sharing;

/// <summary>
/// Reads the screen for the game: the simulation asks at the end of its frame, before the window has drawn that
/// frame, so the frame is drawn here, off screen, exactly as the window will show it, and read back.
/// </summary>
internal sealed class WindowScreenReader : IScreenReader
{
    private readonly GraphicsDevice device;
    private readonly FrameRenderer renderer;
    private readonly Func<ScreenLayout> layout;

    public WindowScreenReader(GraphicsDevice device, FrameRenderer renderer, Func<ScreenLayout> layout)
    {
        this.device = device;
        this.renderer = renderer;
        this.layout = layout;
    }

    public ScreenPicture? ReadScreen()
    {
        var l = layout();
        using var target = new RenderTarget2D(device, l.WindowWidth, l.WindowHeight);
        renderer.DrawFrame(l, 1f, target);
        device.SetRenderTarget(null);
        var pixels = new Color[l.WindowWidth * l.WindowHeight];
        target.GetData(pixels);
        var rgb = new byte[pixels.Length * 3];
        for (var i = 0; i < pixels.Length; i++)
        {
            rgb[3 * i] = pixels[i].R;
            rgb[3 * i + 1] = pixels[i].G;
            rgb[3 * i + 2] = pixels[i].B;
        }
        return new ScreenPicture(l.WindowWidth, l.WindowHeight, rgb);
    }
}
