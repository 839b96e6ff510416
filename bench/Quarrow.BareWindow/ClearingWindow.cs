using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quarrow.BareWindow;

/// <summary>
/// A window set up as the game's is (size, profile, vertical sync, resizing) that only clears itself. At its first
/// drawn frame it writes one line to the marker file, at the point the game logs its own first frame, so that whoever
/// waits on the two files sees both at the same moment of the frame.
/// </summary>
internal sealed class ClearingWindow : Game
{
    private readonly string marker;
    private readonly int frames;
    private int drawn;

    public ClearingWindow(string marker, int frames)
    {
        this.marker = marker;
        this.frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            PreferMultiSampling = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Bare window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        if (drawn++ == 0) File.AppendAllText(marker, "First frame drawn\n");
        base.Draw(gameTime);
        if (drawn >= frames) Exit();
    }
}
