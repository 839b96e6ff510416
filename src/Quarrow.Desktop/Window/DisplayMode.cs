using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Startup;

namespace Quarrow.Desktop.Window;

/// <summary>
/// Full screen and back, remembering the windowed size for the next start. Full screen is the window itself made
/// borderless, put at the screen's corner and sized to the screen: that works the same with or without a window
/// manager, where asking the system for full screen can leave the window at its old size while the picture is laid
/// out for the screen's (cropped, its top cut off). Every change names the back buffer's size outright, since the
/// graphics layer otherwise keeps the size it was last asked for: the screen's going in, the window's own coming out,
/// and a window the player resized keeps it in step.
/// </summary>
internal sealed class DisplayMode
{
    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly DesktopSettings settings;
    private readonly Quarrow.Engine.Diagnostics.Log log;

    // Where and how large the window was before full screen, to come back to.
    private Point windowed;
    private Point windowedAt;

    // Set while the mode is changing: the resizes that causes are not the player's.
    private bool switching;

    public DisplayMode(GraphicsDeviceManager graphics, GameWindow window, DesktopSettings settings, Quarrow.Engine.Diagnostics.Log log)
    {
        this.graphics = graphics;
        this.window = window;
        this.settings = settings;
        this.log = log;
        windowed = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
    }

    public bool IsFullScreen { get; private set; }

    public void ToggleFullScreen()
    {
        if (IsFullScreen) LeaveFullScreen();
        else EnterFullScreen();
    }

    public void EnterFullScreen()
    {
        if (IsFullScreen) return;
        if (window.ClientBounds.Width > 0 && window.ClientBounds.Height > 0) windowed = window.ClientBounds.Size;
        windowedAt = window.Position;
        var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        Switch(() =>
        {
            IsFullScreen = true;
            window.IsBorderless = true;
            window.Position = Point.Zero;
            Ask(new Point(mode.Width, mode.Height));
        });
        var pp = graphics.GraphicsDevice.PresentationParameters;
        log.Info($"Full screen on, {pp.BackBufferWidth}x{pp.BackBufferHeight}.");
    }

    public void LeaveFullScreen()
    {
        if (!IsFullScreen) return;
        Switch(() =>
        {
            IsFullScreen = false;
            window.IsBorderless = false;
            Ask(windowed);
            window.Position = windowedAt;
        });
        var pp = graphics.GraphicsDevice.PresentationParameters;
        log.Info($"Full screen off: the window is {pp.BackBufferWidth}x{pp.BackBufferHeight} again.");
    }

    public void WindowResized(Rectangle clientBounds)
    {
        if (switching || IsFullScreen || clientBounds.Width <= 0 || clientBounds.Height <= 0) return;
        settings.WindowSize = (clientBounds.Width, clientBounds.Height);
        windowed = clientBounds.Size;
        if (graphics.PreferredBackBufferWidth == clientBounds.Width && graphics.PreferredBackBufferHeight == clientBounds.Height) return;
        Switch(() => Ask(clientBounds.Size));
    }

    private void Switch(Action change)
    {
        switching = true;
        try
        {
            change();
        }
        finally
        {
            switching = false;
        }
        settings.FullScreen = IsFullScreen;
    }

    private void Ask(Point size)
    {
        graphics.PreferredBackBufferWidth = size.X;
        graphics.PreferredBackBufferHeight = size.Y;
        graphics.ApplyChanges();
    }
}
