using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Drawing;
using Quarrow.Desktop.Tests.Smoke;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Tests.Drawing;

/// <summary>
/// A crowd large enough for its placing to be shared among threads is drawn exactly as when one thread places it all:
/// the same sprites in the same order, at the same places, and the same atlas.
/// </summary>
public class WorldPlacementTests
{
    // A window with a device and nothing else; it never runs its own loop.
    private sealed class DeviceWindow : Microsoft.Xna.Framework.Game
    {
        public DeviceWindow() => _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 180 };

        public void Open() => RunOneFrame();
    }

    private static HeadlessRunner Crowd()
    {
        var run = new HeadlessRunner();
        run.Load("T", sim =>
        {
            sim.CreateObject("camera").AddComponent<Camera>();
            var sprites = Enumerable.Range(0, 12).Select(i =>
                new Sprite($"s{i}", 3 + i, 2 + i % 5, Enumerable.Repeat((byte)(40 + 15 * i), 4 * (3 + i) * (2 + i % 5)).ToArray(), new Vector2(0.25f * (i % 4), 0.5f))).ToArray();
            var random = new Random(5);
            for (var i = 0; i < 3000; i++)
            {
                var o = sim.CreateObject($"o{i}");
                o.Transform.LocalPosition = new Vector3(random.NextSingle() * 50f - 25f, random.NextSingle() * 30f - 15f, 0f);
                o.Transform.LocalRotation = i % 3 == 0 ? random.NextSingle() * 360f : 0f;
                o.Transform.LocalScale = new Vector3(i % 7 == 0 ? -1f : 1f, 1f + i % 2, 1f);
                var r = o.AddComponent<SpriteRenderer>();
                // Some have no picture, some a sprite without pixels; the rest a sprite first seen in this frame.
                r.Sprite = i % 97 == 0 ? null : i % 89 == 0 ? new Sprite("empty", 4, 4) : sprites[random.Next(sprites.Length)];
                r.FlipY = i % 5 == 0;
                r.Color = new Engine.Color(random.NextSingle(), 1f, 0.5f, i % 4 == 0 ? 0.5f : 1f);
                r.SortingOrder = random.Next(-3, 4);
            }
        });
        run.Step();
        return run;
    }

    private static List<DrawCommand> Drawn(GraphicsDevice device, Display display, int sharedFrom, int frames)
    {
        var textures = new TextureCache(device);
        try
        {
            var drawer = new WorldDrawer(textures, new FontCache(textures.Atlas), new Interpolation(), sharedFrom);
            var batch = new DrawBatch(device);
            var recording = new List<DrawCommand>();
            for (var f = 0; f < frames; f++)
            {
                // The first frame puts the pictures in the atlas as it meets them; later frames find them there.
                recording.Clear();
                batch.Recording = recording;
                drawer.Draw(batch, display, 640, 360, 0.5f);
            }
            batch.Dispose();
            return recording;
        }
        finally
        {
            textures.Dispose();
        }
    }

    [DisplayFact]
    public void A_crowd_placed_by_many_threads_is_drawn_as_one_thread_draws_it()
    {
        using var window = new DeviceWindow();
        window.Open();
        using var run = Crowd();
        var display = Display.Of(run.Simulation);
        Assert.True(display.Renderers.Count > 2 * WorldPlacement.DefaultSharedFrom);
        foreach (var frames in new[] { 1, 2 })
        {
            var alone = Drawn(window.GraphicsDevice, display, int.MaxValue, frames);
            var shared = Drawn(window.GraphicsDevice, display, 0, frames);
            Assert.True(alone.Count > 1000, $"{alone.Count} commands");
            Assert.Equal(alone.Count, shared.Count);
            for (var i = 0; i < alone.Count; i++)
            {
                // Each run has an atlas of its own: the textures differ, their places in them must not.
                var a = alone[i] with { Texture = null };
                var b = shared[i] with { Texture = null };
                Assert.True(a.Equals(b), $"frame {frames}, command {i}: {a.Kind} {a.Position} {a.Source} against {b.Kind} {b.Position} {b.Source}");
            }
        }
    }
}
