using Quarrow.Engine;
using Quarrow.Engine.Storage;

namespace Quarrow.Game.State;

/// <summary>
/// The comfort switch of the options: with it on, the camera does not shake and hit flashes show as one steady tint
/// instead of blinking. Kept in the settings store, so it lasts and the window and the tests read the same value.
/// </summary>
public static class ScreenEffects
{
    public static bool Reduced(Simulation sim) =>
        sim.Service<SettingsStore>()?.GetInt(SettingsKeys.ReduceScreenEffects, SettingsKeys.ReduceScreenEffectsWhenAbsent) is { } v && v != 0;

    public static void SetReduced(Simulation sim, bool reduced)
    {
        var settings = sim.Service<SettingsStore>();
        if (settings == null) return;
        settings.SetInt(SettingsKeys.ReduceScreenEffects, reduced ? 1 : 0);
        settings.Save();
    }
}
