using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Startup;
using Quarrow.Game.Screens;

namespace Quarrow.Desktop.Window;

/// <summary>The window as the options' display page changes it: full screen, and the picture's size (kept in desktop.cfg).</summary>
internal sealed class DisplayOptions : IDisplayOptions
{
    private readonly DisplayMode display;
    private readonly DesktopSettings settings;

    public DisplayOptions(DisplayMode display, DesktopSettings settings)
    {
        this.display = display;
        this.settings = settings;
    }

    public bool FullScreen
    {
        get => display.IsFullScreen;
        set
        {
            if (value) display.EnterFullScreen();
            else display.LeaveFullScreen();
        }
    }

    // The window reads it every frame, so a change shows at the next frame drawn.
    public int Scale
    {
        get => settings.PictureScale;
        set
        {
            settings.PictureScale = value;
            settings.Save();
        }
    }

    public int MaxScale
    {
        get
        {
            var mode = GraphicsAdapter.DefaultAdapter?.CurrentDisplayMode;
            if (mode is not { Width: > 0, Height: > 0 }) return 1;
            return Math.Max(1, Math.Min(mode.Width / ScreenLayout.VirtualWidth, mode.Height / ScreenLayout.VirtualHeight));
        }
    }
}
