using Quarrow.Engine.Storage;
using Quarrow.Game.State;

namespace Quarrow.Game.Ads;

/// <summary>
/// The options switch of the sponsor layer: on unless the player turned it off. Off, the bridge's requests do
/// nothing, as with the master switch off. The options screen reads <see cref="IsOn"/> and calls <see cref="Toggle"/>.
/// </summary>
public static class SponsorLayerSwitch
{
    public static bool IsOn(SettingsStore settings) => settings.GetInt(SettingsKeys.SponsorLayer, SettingsKeys.SponsorLayerWhenAbsent) != 0;

    /// <summary>Flips the switch and writes the store at once, as the options do with every choice.</summary>
    public static bool Toggle(SettingsStore settings)
    {
        var on = !IsOn(settings);
        settings.SetInt(SettingsKeys.SponsorLayer, on ? 1 : 0);
        settings.Save();
        return on;
    }
}
