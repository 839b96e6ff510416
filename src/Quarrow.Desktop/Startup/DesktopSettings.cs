using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// The program's own settings, kept apart from the game's settings store so the game's keys stay exactly its own:
/// the window's size and mode, and whether the game keeps running when the window loses focus.
/// </summary>
internal sealed class DesktopSettings
{
    public const string FileName = "desktop.cfg";

    private const string RunInBackgroundKey = "runInBackground";
    private const string FullScreenKey = "fullScreen";
    private const string WidthKey = "windowWidth";
    private const string HeightKey = "windowHeight";
    private const string PictureScaleKey = "pictureScale";

    private readonly SettingsStore store;

    public DesktopSettings(SettingsStore store) => this.store = store;

    public static DesktopSettings Open(DataFolders folders, Log log) => new(new SettingsStore(System.IO.Path.Combine(folders.Persistent, FileName), log));

    /// <summary>Keeps the simulation and the sound going while another window has the focus.</summary>
    public bool RunInBackground
    {
        get => store.GetInt(RunInBackgroundKey) != 0;
        set => store.SetInt(RunInBackgroundKey, value ? 1 : 0);
    }

    public bool FullScreen
    {
        get => store.GetInt(FullScreenKey) != 0;
        set => store.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>The last windowed client size; 1280x720 the first time, twice the game's virtual screen.</summary>
    public (int Width, int Height) WindowSize
    {
        get => (Math.Max(Window.WindowSize.MinWidth, store.GetInt(WidthKey, 1280)), Math.Max(Window.WindowSize.MinHeight, store.GetInt(HeightKey, 720)));
        set
        {
            store.SetInt(WidthKey, value.Width);
            store.SetInt(HeightKey, value.Height);
        }
    }

    /// <summary>
    /// The picture's size in the window: a whole factor, -1 for the largest whole factor that fits (the default), 0 to
    /// fill the window at any factor.
    /// </summary>
    public int PictureScale
    {
        get => Math.Max(Window.ScreenLayout.Largest, store.GetInt(PictureScaleKey, Window.ScreenLayout.Largest));
        set => store.SetInt(PictureScaleKey, value);
    }

    public void Save()
    {
        if (store.Dirty) store.Save();
    }
}
