using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Storage;
using Quarrow.Game.Ads;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>
/// The desktop's display page of the options: full screen or window, the picture's size (whole factors, or filling
/// the window at any factor), the comfort switch for screen shake and flashes, and the sponsor videos. Each row shows
/// its value and changes it when pressed.
/// </summary>
public sealed class DisplayPage : Component
{
    public TextField? fullScreenValue;
    public TextField? scaleValue;
    public TextField? effectsValue;
    public TextField? sponsorValue;

    /// <summary>A line under the rows: what the picture-size choice means.</summary>
    public TextField? note;

    public AudioClip? buttonSound;

    private IDisplayOptions? Display => Simulation.Service<IDisplayOptions>();

    // On its page: the values are written in the language of the moment each time the page is shown.
    protected override void OnEnabled() => Refresh();

    public void ToggleFullScreen()
    {
        Click();
        if (Display is { } d) d.FullScreen = !d.FullScreen;
        Refresh();
    }

    /// <summary>The next picture size: as large as fits (the default), 1x, 2x, ... the largest, filling the window, and round again.</summary>
    public void NextScale()
    {
        Click();
        if (Display is not { } d) return;
        d.Scale = d.Scale switch
        {
            DisplayScale.Largest => 1,
            DisplayScale.Fill => DisplayScale.Largest,
            var n when n >= d.MaxScale => DisplayScale.Fill,
            var n => n + 1,
        };
        Refresh();
    }

    public void ToggleEffects()
    {
        Click();
        ScreenEffects.SetReduced(Simulation, !ScreenEffects.Reduced(Simulation));
        Refresh();
    }

    public void ToggleSponsor()
    {
        Click();
        if (Simulation.Service<SettingsStore>() is { } settings) SponsorLayerSwitch.Toggle(settings);
        Refresh();
    }

    private void Refresh()
    {
        var d = Display;
        Set(fullScreenValue, OnOff(d?.FullScreen ?? false));
        Set(effectsValue, Locale.Text(ScreenEffects.Reduced(Simulation) ? "options_effects_reduced" : "options_effects_full"));
        var settings = Simulation.Service<SettingsStore>();
        Set(sponsorValue, OnOff(settings == null || SponsorLayerSwitch.IsOn(settings)));
        var scale = d?.Scale ?? DisplayScale.Largest;
        Set(scaleValue, scale switch
        {
            DisplayScale.Largest => Locale.Text("options_scale_sharp"),
            DisplayScale.Fill => Locale.Text("options_scale_fill"),
            var n => "x" + n.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        Set(note, Locale.Text(scale == DisplayScale.Fill ? "options_scale_fill_note" : "options_scale_sharp_note"));
    }

    private static string OnOff(bool on) => Locale.Text(on ? "options_on" : "options_off");

    private static void Set(TextField? field, string text)
    {
        if (field != null) field.Text = text;
    }

    private void Click() => Panels.Click(Simulation, buttonSound);
}
