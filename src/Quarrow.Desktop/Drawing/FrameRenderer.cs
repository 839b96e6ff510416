using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Window;
using Simulation = Quarrow.Engine.Simulation;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Draws one window frame: the world into the 640x360 virtual screen, that scaled into the window by a whole factor
/// with point sampling, then the interface canvases and the program's notices over the picture. A window smaller than
/// the virtual screen gets all of that drawn at the virtual size first and then scaled down as one picture.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private static readonly Color Letterbox = Color.Black;

    private readonly GraphicsDevice device;
    private readonly Simulation sim;
    private readonly DrawBatch batch;
    private readonly RenderTarget2D world;
    private readonly RenderTarget2D shrinking;
    private readonly Interpolation motion = new();
    private readonly WorldDrawer worldDrawer;
    private readonly InterfaceDrawer interfaceDrawer;

    public FrameRenderer(GraphicsDevice device, Simulation sim)
    {
        this.device = device;
        this.sim = sim;
        batch = new DrawBatch(device);
        world = new RenderTarget2D(device, ScreenLayout.VirtualWidth, ScreenLayout.VirtualHeight);
        shrinking = new RenderTarget2D(device, ScreenLayout.VirtualWidth, ScreenLayout.VirtualHeight);
        Textures = new TextureCache(device);
        Fonts = new FontCache(Textures.Atlas);
        worldDrawer = new WorldDrawer(Textures, Fonts, motion);
        interfaceDrawer = new InterfaceDrawer(Textures, Fonts);
        noticeDrawer = new NoticeDrawer(Fonts, Textures.Pixel);
    }

    private readonly NoticeDrawer noticeDrawer;

    public TextureCache Textures { get; }

    public FontCache Fonts { get; }

    /// <summary>Draw calls and sprites the world took in the last frame drawn (the interface not counted).</summary>
    public (long Calls, long Sprites) WorldDraws { get; private set; }

    /// <summary>Draw calls and sprites the whole of the last frame drawn took: world, picture, interface, notices.</summary>
    public (long Calls, long Sprites) FrameDraws { get; private set; }

    /// <summary>When set, everything drawn is added to it (see <see cref="DrawBatch.Recording"/>).</summary>
    public List<DrawCommand>? Recording
    {
        get => batch.Recording;
        set => batch.Recording = value;
    }

    /// <summary>The game's screen is the picture inside the bars: its size is what cameras and canvases lay out for.</summary>
    public void SetScreen(ScreenLayout layout) => Display.Of(sim).SetSize(layout.Screen.X, layout.Screen.Y);

    /// <summary>Just before a simulation frame: where things are now is where drawing blends from.</summary>
    public void BeforeFrame()
    {
        var display = Display.Of(sim);
        motion.Clear();
        foreach (var r in display.Renderers) motion.Capture(r);
        if (display.MainCamera is { } camera) motion.Capture(camera);
    }

    /// <summary>
    /// Draws the frame into the window, or into <paramref name="into"/> (a target of the window's size), with the
    /// program's <paramref name="notices"/> over it.
    /// </summary>
    public void DrawFrame(ScreenLayout layout, float blend, RenderTarget2D? into = null, IReadOnlyList<string>? notices = null)
    {
        notices ??= [];
        var start = device.Metrics;
        if (!layout.Shrinks)
        {
            DrawPicture(layout, into, blend, notices);
        }
        else
        {
            DrawPicture(ScreenLayout.Full, shrinking, blend, notices);
            batch.Target(into, Letterbox);
            // Smoothed, so thin letters and outlines are thinned evenly rather than dropped pixel by pixel.
            batch.Begin(SamplerState.LinearClamp);
            batch.Draw(shrinking, layout.World, Color.White);
            batch.End();
        }
        var end = device.Metrics;
        FrameDraws = (end.DrawCount - start.DrawCount, end.SpriteCount - start.SpriteCount);
    }

    private void DrawPicture(ScreenLayout layout, RenderTarget2D? target, float blend, IReadOnlyList<string> notices)
    {
        var display = Display.Of(sim);
        batch.Target(world, WorldDrawer.Background(display));
        var before = device.Metrics;
        worldDrawer.Draw(batch, display, ScreenLayout.VirtualWidth, ScreenLayout.VirtualHeight, blend);
        var after = device.Metrics;
        WorldDraws = (after.DrawCount - before.DrawCount, after.SpriteCount - before.SpriteCount);
        batch.Target(target, Letterbox);
        // The picture and the interface over it are one run of the batch, clipped to the picture (which the picture
        // fills exactly). Nothing reaches the device before the run ends, so the interface is placed while the device
        // is still busy with the world, rather than after the picture's draw has waited for it.
        batch.Begin(SamplerState.PointClamp, InterfaceDrawer.ClipToPicture, scissor: layout.World);
        batch.Draw(world, layout.World, Color.White);
        if (sim.Module<InterfaceSystem>() is { } ui) interfaceDrawer.Draw(batch, ui, layout);
        batch.End();
        noticeDrawer.Draw(batch, layout, notices);
    }

    /// <summary>The loading screen: black, with a bar once loading has taken long enough to be noticed.</summary>
    public void DrawLoading(ScreenLayout layout, float? progress)
    {
        batch.Target(null, Letterbox);
        if (progress is not { } p) return;
        var s = Math.Max(1, (int)layout.WorldScale);
        var w = 200 * s;
        var h = 6 * s;
        var x = (layout.WindowWidth - w) / 2;
        var y = layout.WindowHeight / 2 - h / 2;
        var pixel = Textures.Pixel;
        batch.Begin(SamplerState.PointClamp);
        batch.Draw(pixel, new Rectangle(x - s, y - s, w + 2 * s, h + 2 * s), new Color(90, 96, 120));
        batch.Draw(pixel, new Rectangle(x, y, w, h), new Color(20, 22, 34));
        batch.Draw(pixel, new Rectangle(x, y, (int)(w * Math.Clamp(p, 0f, 1f)), h), new Color(120, 220, 160));
        batch.End();
    }

    public void Dispose()
    {
        Textures.Dispose();
        world.Dispose();
        shrinking.Dispose();
        batch.Dispose();
    }
}
