using Quarrow.Engine;

namespace Quarrow.Game.Localization;

/// <summary>
/// A component that shows the text of one key in a text of its object. Before its first frame it makes sure a
/// language has been chosen in this process, then shows its text.
/// </summary>
public abstract class LocalizeBase : Component
{
    /// <summary>Key of the text to show; an empty key, or one the language lacks, keeps the text the scene gave.</summary>
    public string localizationKey = "";

    /// <summary>Whether a language change refreshes this text at once; texts that do not are rebuilt by a scene reload.</summary>
    protected virtual bool RefreshedOnSelection => false;

    /// <summary>Puts the text of <see cref="localizationKey"/> into the component's text.</summary>
    public abstract void UpdateLocale();

    protected override void OnFirstFrame()
    {
        Locale.ApplyFirstUseLanguage(Simulation);
        UpdateLocale();
    }

    /// <summary>The raw value of <paramref name="key"/> ("\n" escapes unchanged), or the empty text.</summary>
    public static string GetLocalizedString(string key) => Locale.GetLocalizedString(key);

    /// <summary>
    /// Selects a language by number (stored under "locale" even when its file is missing) and refreshes the texts of
    /// the active objects that follow a language change at once.
    /// </summary>
    public static void SetCurrentLanguage(Simulation simulation, int language)
    {
        Locale.Attach(simulation);
        Locale.SelectLanguage(language);
        foreach (var text in simulation.FindObjectsOfType<LocalizeBase>())
        {
            if (text.RefreshedOnSelection) text.UpdateLocale();
        }
    }

    /// <summary>The displayed text for <see cref="localizationKey"/>, or null when the scene's text should stay.</summary>
    protected string? LocalizedText()
    {
        if (string.IsNullOrEmpty(localizationKey) || !Locale.Has(localizationKey)) return null;
        return LanguageFile.Display(Locale.CurrentLanguageStrings[localizationKey]);
    }
}
