using System.Globalization;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;
using Quarrow.Engine.Storage;

namespace Quarrow.Game.Localization;

/// <summary>
/// The current language and its table of texts, shared by the whole process: it outlives scene loads, and the first
/// component that needs a text after the start chooses the language once. The resources, the settings store and the
/// log come from the simulation that last attached itself.
/// </summary>
public static class Locale
{
    /// <summary>Settings-store key of the chosen language number.</summary>
    public const string STR_LOCALIZATION_KEY = "locale";

    /// <summary>Resource folder of the language files.</summary>
    public const string STR_LOCALIZATION_PREFIX = "localization/";

    /// <summary>The language loaded when the chosen one has no file.</summary>
    public const string FallbackLanguage = nameof(SystemLanguage.English);

    private static string? currentLanguage;
    private static bool currentLanguageHasBeenSet;
    private static ContentStore? content;
    private static SettingsStore? settings;
    private static Log? log;
    private static DeviceLanguage? device;
    private static readonly HashSet<string> ReportedMissing = new(StringComparer.Ordinal);

    // The loaded file gave no text at all and was reported as damaged once; its keys are not reported one by one.
    private static bool loadedFileDamaged;

    /// <summary>The current language table. Keys compare exactly: ordinal and case-sensitive, whatever the culture.</summary>
    public static Dictionary<string, string> CurrentLanguageStrings { get; } = new(StringComparer.Ordinal);

    /// <summary>The text of the language file last loaded, or null before the first load.</summary>
    public static string? CurrentLocalizationText { get; private set; }

    /// <summary>Whether the first-use language step has run in this process.</summary>
    public static bool CurrentLanguageHasBeenSet => currentLanguageHasBeenSet;

    /// <summary>The name of the loaded language ("English"); writing a name loads that language's file.</summary>
    public static string? CurrentLanguage
    {
        get => currentLanguage;
        set => Load(value);
    }

    /// <summary>
    /// The stored language number, or the system's language while none is stored. Writing stores the number and
    /// saves the settings store at once.
    /// </summary>
    public static int PlayerLanguage
    {
        get
        {
            if (settings != null && settings.HasKey(STR_LOCALIZATION_KEY)) return settings.GetInt(STR_LOCALIZATION_KEY);
            return (int)(device ?? DeviceLanguage.FromEnvironment()).Language;
        }
        set
        {
            if (settings == null)
            {
                log?.Error("No settings store is registered; the chosen language cannot be kept.");
                return;
            }
            settings.SetInt(STR_LOCALIZATION_KEY, value);
            settings.Save();
        }
    }

    /// <summary>Takes the resources, settings store, log and system language of <paramref name="simulation"/>.</summary>
    public static void Attach(Simulation simulation)
    {
        content = simulation.Service<ContentStore>();
        settings = simulation.Service<SettingsStore>();
        device = simulation.Service<DeviceLanguage>();
        log = simulation.Log;
    }

    /// <summary>The file name of a language number, or null for a number that names no language.</summary>
    public static string? LanguageName(int number) =>
        Enum.IsDefined(typeof(SystemLanguage), number) ? Enum.GetName(typeof(SystemLanguage), number) : null;

    /// <summary>
    /// Selects a language by number: loads its file (English when it has none) and stores the number, even when the
    /// file was missing, so the same choice is tried again on the next start.
    /// </summary>
    public static void SelectLanguage(int number)
    {
        var name = LanguageName(number);
        if (name == null)
        {
            // A number no language has (a damaged settings file) must still leave the game with texts.
            log?.Warning(string.Format(CultureInfo.InvariantCulture, "Missing locale '{0}', loading English.", number));
            name = FallbackLanguage;
        }
        CurrentLanguage = name;
        PlayerLanguage = number;
    }

    /// <summary>
    /// The first-use step: the first caller in the process selects the stored language (the system's language on the
    /// very first start, which is then stored). Later calls do nothing.
    /// </summary>
    public static void ApplyFirstUseLanguage(Simulation simulation)
    {
        Attach(simulation);
        if (currentLanguageHasBeenSet) return;
        currentLanguageHasBeenSet = true;
        LocalizeBase.SetCurrentLanguage(simulation, PlayerLanguage);
    }

    /// <summary>Whether the current table holds <paramref name="key"/>.</summary>
    public static bool Has(string key) => CurrentLanguageStrings.ContainsKey(key);

    /// <summary>The raw value of <paramref name="key"/>, "\n" escapes unchanged, or the empty text when the table lacks it.</summary>
    public static string GetLocalizedString(string key) => CurrentLanguageStrings.TryGetValue(key, out var value) ? value : "";

    /// <summary>
    /// The text of <paramref name="key"/> as it is shown, with line breaks. A key the table lacks shows as itself, so a
    /// gap in a language file is visible on screen and reported once in the log rather than shown as nothing.
    /// </summary>
    public static string Text(string key)
    {
        if (CurrentLanguageStrings.TryGetValue(key, out var value)) return LanguageFile.Display(value);
        if (!loadedFileDamaged && ReportedMissing.Add(currentLanguage + "\0" + key))
        {
            log?.Warning($"The language '{currentLanguage}' has no text for the key '{key}'.");
        }
        return key;
    }

    private static void Load(string? name)
    {
        if (name == null) return;
        if (string.Equals(name.Trim(), currentLanguage, StringComparison.Ordinal)) return;
        currentLanguage = name;
        var text = LoadResource(name);
        if (text == null)
        {
            log?.Warning(string.Format(CultureInfo.InvariantCulture, "Missing locale '{0}', loading English.", name));
            currentLanguage = FallbackLanguage;
            text = LoadResource(FallbackLanguage);
        }
        if (text == null)
        {
            log?.Error(string.Format(CultureInfo.InvariantCulture, "Locale Language '{0}' not found!", currentLanguage));
            return;
        }
        Fill(text);
        if (loadedFileDamaged && currentLanguage != FallbackLanguage && LoadResource(FallbackLanguage) is { } english)
        {
            // A file with no text at all is as good as missing: English is shown rather than bare keys.
            log?.Warning($"Loading English instead of '{currentLanguage}'.");
            currentLanguage = FallbackLanguage;
            Fill(english);
        }
    }

    private static void Fill(string text)
    {
        CurrentLocalizationText = text;
        CurrentLanguageStrings.Clear();
        var problem = LanguageFile.Parse(text, CurrentLanguageStrings);
        if (problem is { } p)
        {
            log?.Error($"Language file '{STR_LOCALIZATION_PREFIX}{currentLanguage}': {p.Message}.");
        }
        // Garbage (a binary file, a wrong encoding) has no separator on any line; it is one fault of the file, not one
        // missing text per key looked up.
        loadedFileDamaged = CurrentLanguageStrings.Count == 0;
        if (loadedFileDamaged)
        {
            log?.Error($"Language file '{STR_LOCALIZATION_PREFIX}{currentLanguage}' is damaged: none of its lines is a text (key=text).");
        }
    }

    private static string? LoadResource(string name) => content?.LoadText(STR_LOCALIZATION_PREFIX + name);

    /// <summary>Forgets the language and the attached services, as a new process would start.</summary>
    internal static void ResetForTests()
    {
        currentLanguage = null;
        currentLanguageHasBeenSet = false;
        content = null;
        settings = null;
        log = null;
        device = null;
        CurrentLocalizationText = null;
        CurrentLanguageStrings.Clear();
        ReportedMissing.Clear();
        loadedFileDamaged = false;
    }
}
