using System.Runtime.InteropServices;

namespace Quarrow.Game.Localization;

/// <summary>
/// The language of the player's system, which chooses the language on the very first start. The program registers one
/// as a simulation service; without one it is read from the environment. Culture data is not available to the build
/// (globalization runs in invariant mode), so the system's locale name is read directly.
/// </summary>
public sealed class DeviceLanguage
{
    public DeviceLanguage(SystemLanguage language) => Language = language;

    public SystemLanguage Language { get; }

    /// <summary>The system's language: LC_ALL, LC_MESSAGES or LANG where set, else the Windows user locale; Unknown otherwise.</summary>
    public static DeviceLanguage FromEnvironment()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value)) continue;
            return new DeviceLanguage(FromLocaleName(value));
        }
        if (OperatingSystem.IsWindows()) return new DeviceLanguage(FromLocaleName(WindowsLocaleName()));
        return new DeviceLanguage(SystemLanguage.Unknown);
    }

    /// <summary>
    /// The language of a locale name such as "ru_RU.UTF-8", "pt-BR" or "zh_TW". Only the ASCII letters of the name are
    /// compared, so the comparison does not depend on the culture the process runs in.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return SystemLanguage.Unknown;
        var parts = name.Split('.', '@')[0].Split('_', '-');
        var language = AsciiLower(parts[0]);
        var region = parts.Length > 1 ? AsciiLower(parts[1]) : "";
        return language switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "zh" => region is "tw" or "hk" or "mo" or "hant" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            // "C" and "POSIX" are the system's untranslated default, whose messages are English.
            "en" or "c" or "posix" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" or "iw" => SystemLanguage.Hebrew,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" or "in" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "sr" or "hr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }

    private static string AsciiLower(string s)
    {
        var chars = s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] is >= 'A' and <= 'Z') chars[i] = (char)(chars[i] + ('a' - 'A'));
        }
        return new string(chars);
    }

    private static string? WindowsLocaleName()
    {
        var buffer = new char[85];
        try
        {
            var length = GetUserDefaultLocaleName(buffer, buffer.Length);
            return length > 1 ? new string(buffer, 0, length - 1) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("kernel32.dll", CharSet = CharSet.Unicode)]
    private static extern int GetUserDefaultLocaleName([Out] char[] lpLocaleName, int cchLocaleName);
}
