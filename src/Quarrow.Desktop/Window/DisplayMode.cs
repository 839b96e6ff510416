using Microsoft.Xna.Framework;
using Quarrow.Desktop.Startup;

namespace Quarrow.Desktop.Window;

/// <summary>Full screen (borderless, at the desktop's size) and back, remembering the windowed size for the next start.</summary>
internal sealed class DisplayMode
{
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopSettings settings;

    private readonly Quarrow.Engine.Diagnostics.Log log;

    public DisplayMode(GraphicsDeviceManager graphics, DesktopSettings settings, Quarrow.Engine.Diagnostics.Log log)
    {
        this.graphics = graphics;
        this.settings = settings;
        this.log = log;
    }

    public void ToggleFullScreen()
    {
        graphics.ToggleFullScreen();
        settings.FullScreen = graphics.IsFullScreen;
        if (!graphics.IsFullScreen)
        {
            var (w, h) = settings.WindowSize;
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
            graphics.ApplyChanges();
        }
        log.Info(graphics.IsFullScreen ? "Full screen on." : "Full screen off.");
    }

    public void WindowResized(Rectangle clientBounds)
    {
        if (graphics.IsFullScreen || clientBounds.Width <= 0 || clientBounds.Height <= 0) return;
        settings.WindowSize = (clientBounds.Width, clientBounds.Height);
    }
}
