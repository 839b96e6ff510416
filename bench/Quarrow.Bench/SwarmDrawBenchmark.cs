using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Window;
using Quarrow.Engine.Content;

namespace Quarrow.Bench;

/// <summary>
/// The swarm's frame (300 enemies, 2,000 shots, the hall, the interface, the damage numbers) drawn in a real 1280x720
/// window through the program's renderer, blended half way between two simulation frames, and beside it a bare
/// sprite batch drawing the very same sprites, from the same textures, at the same places and sizes, into the same
/// targets. The bare batch is given the list the renderer produced, so it does none of the renderer's own work:
/// finding and ordering what is seen, blending, laying out the interface and the text. With <see cref="Present"/> the
/// frame is shown, which waits until it is drawn; without, only the work of handing it to the device is timed.
/// </summary>
[MedianColumn]
[MemoryDiagnoser]
public class SwarmDrawBenchmark
{
    private readonly SwarmFrameBenchmark swarm = new();
    private BenchWindow window = null!;
    private GraphicsDevice device = null!;
    private FrameRenderer renderer = null!;
    private SpriteBatch bare = null!;
    private readonly List<DrawCommand> frame = new();
    private ScreenLayout layout;

    [Params(true, false)]
    public bool Present { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        swarm.Setup();
        window = new BenchWindow(1280, 720);
        window.Open();
        device = window.GraphicsDevice;
        renderer = new FrameRenderer(device, swarm.Simulation);
        var assets = swarm.Simulation.Service<ContentAssets>()!;
        renderer.Fonts.Assets = assets;
        renderer.Textures.Preload(assets.Sprites);
        renderer.Fonts.For(null);
        layout = ScreenLayout.For(1280, 720, 0);
        renderer.SetScreen(layout);
        // One simulation frame after the renderer took note of where everything was, so drawing has two to blend.
        renderer.BeforeFrame();
        swarm.OneFrame();
        bare = new SpriteBatch(device);
        // Counted before presenting, which starts the device's counts over.
        var present = Present;
        Present = false;
        renderer.Recording = frame;
        Ours();
        renderer.Recording = null;
        var ours = renderer.FrameDraws;
        var start = device.Metrics;
        Bare();
        var end = device.Metrics;
        Present = present;
        Console.WriteLine($"// ours: {ours.Calls} draw calls, {ours.Sprites} sprites (the world {renderer.WorldDraws.Calls} and {renderer.WorldDraws.Sprites}); " +
            $"bare: {end.DrawCount - start.DrawCount} draw calls, {end.SpriteCount - start.SpriteCount} sprites; " +
            $"{renderer.Textures.Atlas.Pages} atlas page(s) for {renderer.Textures.Count} sprites");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        renderer.Dispose();
        window.Dispose();
        swarm.Cleanup();
    }

    /// <summary>Draws the frame once through the renderer and writes the window's picture to <paramref name="path"/> (png).</summary>
    public void SaveFrame(string path)
    {
        renderer.DrawFrame(layout, 0.5f);
        var pp = device.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);
        using var picture = new Texture2D(device, pp.BackBufferWidth, pp.BackBufferHeight);
        picture.SetData(pixels);
        using var file = File.Create(path);
        picture.SaveAsPng(file, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    [Benchmark]
    public void Ours()
    {
        renderer.DrawFrame(layout, 0.5f);
        if (Present) device.Present();
    }

    [Benchmark(Baseline = true)]
    public void Bare()
    {
        foreach (ref readonly var c in CollectionsMarshal.AsSpan(frame))
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Target:
                    device.SetRenderTarget(c.RenderTarget);
                    if (c.Clears) device.Clear(c.Color);
                    break;
                case DrawCommandKind.Begin:
                    if (c.Scissor is { } scissor) device.ScissorRectangle = scissor;
                    bare.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, c.Sampler, DepthStencilState.None, c.Rasterizer ?? RasterizerState.CullNone);
                    break;
                case DrawCommandKind.Sprite:
                    bare.Draw(c.Texture, c.Position, c.Source, c.Color, c.Rotation, c.Origin, c.Scale, c.Effects, 0f);
                    break;
                case DrawCommandKind.Stretched:
                    bare.Draw(c.Texture, c.Area, c.Source, c.Color);
                    break;
                case DrawCommandKind.End:
                    bare.End();
                    break;
            }
        }
        if (Present) device.Present();
    }
}
