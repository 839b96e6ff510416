using Quarrow.Engine.Storage;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Tools.ScreenShots;

/// <summary>A data folder of one run: the language in the settings store, when asked a saved game to continue and the picture's size.</summary>
public static class DataFolder
{
    public static void Prepare(string folder, SystemLanguage language, SavedGame? save, Desktop desktop, int? pictureScale = null)
    {
        Directory.CreateDirectory(folder);
        if (save != null)
        {
            // The level's own start writes both files as the game would; the route's wishes go into them after.
            desktop.Run(folder, "--headless", "--scene", save.Level, "--frames", "5");
            var progressPath = SaveFiles.PathOf(folder, SaveFiles.ProgressFileName);
            var progress = SaveFiles.Read(progressPath);
            progress.weaponryOn |= save.WeaponryOn;
            if (save.Health is { } health) progress.healthPoints = health;
            SaveFiles.Write(progressPath, progress);
            if (save.Points is { } points)
            {
                var settingsPath = SaveFiles.PathOf(folder, SaveFiles.SettingsFileName);
                var settings = SaveFiles.Read(settingsPath);
                settings.xPoints = points;
                SaveFiles.Write(settingsPath, settings);
            }
        }
        var store = new SettingsStore(Path.Combine(folder, "settings.cfg"));
        store.SetInt(SettingsKeys.Locale, (int)language);
        store.Save();
        if (pictureScale is { } scale)
        {
            // The desktop program keeps the picture's size in a file of its own, under this key.
            var desktopStore = new SettingsStore(Path.Combine(folder, "desktop.cfg"));
            desktopStore.SetInt("pictureScale", scale);
            desktopStore.Save();
        }
    }
}
