using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Startup;
using Quarrow.Desktop.Window;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Draws one window frame: the world into the 640x360 virtual screen, that scaled into the window with point
/// sampling, then the interface canvas over the whole window.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Color Backdrop = new(12, 10, 18);
    private static readonly Color Letterbox = Color.Black;

    private readonly GraphicsDevice device;
    private readonly GameSession session;
    private readonly SpriteBatch batch;
    private readonly RenderTarget2D world;
    private readonly Texture2D pixel;

    public FrameRenderer(GraphicsDevice device, GameSession session)
    {
        this.device = device;
        this.session = session;
        batch = new SpriteBatch(device);
        world = new RenderTarget2D(device, ScreenLayout.VirtualWidth, ScreenLayout.VirtualHeight);
        pixel = new Texture2D(device, 1, 1);
        pixel.SetData(new[] { Color.White });
        Textures = new TextureCache(device);
    }

    public TextureCache Textures { get; }

    /// <summary>The picture's place in the window changed (or may have): the game's screen is the picture.</summary>
    public void SetScreen(ScreenLayout layout)
    {
    }

    /// <summary>Just before a simulation frame: where things are now is where drawing blends from.</summary>
    public void BeforeFrame()
    {
    }

    public void DrawFrame(ScreenLayout layout, float blend)
    {
        device.SetRenderTarget(world);
        device.Clear(Backdrop);
        device.SetRenderTarget(null);
        device.Clear(Letterbox);
        batch.Begin(samplerState: SamplerState.PointClamp);
        batch.Draw(world, layout.World, Color.White);
        batch.End();
    }

    /// <summary>The loading screen: black, with a bar once loading has taken long enough to be noticed.</summary>
    public void DrawLoading(ScreenLayout layout, float? progress)
    {
        device.SetRenderTarget(null);
        device.Clear(Letterbox);
        if (progress is not { } p) return;
        var s = Math.Max(1, (int)layout.WorldScale);
        var w = 200 * s;
        var h = 6 * s;
        var x = (layout.WindowWidth - w) / 2;
        var y = layout.WindowHeight / 2 - h / 2;
        batch.Begin(samplerState: SamplerState.PointClamp);
        batch.Draw(pixel, new Rectangle(x - s, y - s, w + 2 * s, h + 2 * s), new Color(90, 96, 120));
        batch.Draw(pixel, new Rectangle(x, y, w, h), new Color(20, 22, 34));
        batch.Draw(pixel, new Rectangle(x, y, (int)(w * Math.Clamp(p, 0f, 1f)), h), new Color(120, 220, 160));
        batch.End();
    }

    public void Dispose()
    {
        Textures.Dispose();
        world.Dispose();
        pixel.Dispose();
        batch.Dispose();
    }
}
