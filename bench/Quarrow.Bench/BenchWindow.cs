using Microsoft.Xna.Framework;

namespace Quarrow.Bench;

/// <summary>
/// A real window with a graphics device and nothing else, for benchmarks that draw. It never runs its own loop: the
/// benchmark draws into it and presents when it likes.
/// </summary>
public sealed class BenchWindow : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;

    public BenchWindow(int width, int height)
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            // Presenting must not wait for a display refresh: the time measured is the drawing's.
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Opens the window and makes its device.</summary>
    public void Open() => RunOneFrame();
}
