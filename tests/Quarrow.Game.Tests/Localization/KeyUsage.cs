/*
 * Collects text keys so that tests can compare them with the key list and the language tables.
 * InCode and InData walk folders and yield lazily, reading each file only as the caller
 * enumerates; InCodeText and InDataText do the same search on text already in hand. Code is
 * searched with one regular expression, while data is parsed as JSON and walked recursively. Each
 * result carries the file it came from, for use in failure messages.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quarrow.Game.Tests.Localization;

/// <summary>
/// Finds the text keys that code and data name. In code, a key is the literal argument of a lookup call:
/// Locale.Text("key"), Locale.Has("key"), Locale.GetLocalizedString("key") or LocalizeBase.GetLocalizedString("key").
/// In data (JSON documents and Tiled maps), a key is the text value of a field named "localizationKey" or ending in
/// "TextKey"; in a Tiled property list, of a property with such a "name".
/// </summary>
internal static partial class KeyUsage
{
    public readonly record struct Use(string Key, string File);

    /// <summary>
    /// The closing parenthesis must follow the literal, so a joined key such as "gun_" + n, or a
    /// call with a second argument, does not match. Group 1 is the text between the quotes, with
    /// escaped characters still escaped.
    /// </summary>
    [GeneratedRegex(@"\b(?:Locale\.(?:Text|Has|GetLocalizedString)|LocalizeBase\.GetLocalizedString)\(\s*""((?:[^""\\]|\\.)*)""\s*\)")]
    private static partial Regex CodeLookup();

    public static IEnumerable<Use> InCode(string sourceRoot)
    {
        foreach (var file in Directory.EnumerateFiles(sourceRoot, "*.cs", SearchOption.AllDirectories))
        {
            if (IsBuildOutput(file)) continue;
            // Unescape turns the source spelling into the key itself, so a \" in the literal
            // becomes a plain quote.
            foreach (Match m in CodeLookup().Matches(File.ReadAllText(file))) yield return new Use(Regex.Unescape(m.Groups[1].Value), file);
        }
    }

    public static IEnumerable<Use> InCodeText(string code, string file)
    {
        foreach (Match m in CodeLookup().Matches(code)) yield return new Use(Regex.Unescape(m.Groups[1].Value), file);
    }

    public static IEnumerable<Use> InData(string contentRoot)
    {
        foreach (var file in Directory.EnumerateFiles(contentRoot, "*", SearchOption.AllDirectories))
        {
            var ext = Path.GetExtension(file);
            if (ext is not (".json" or ".tmj")) continue;
            foreach (var use in InDataText(File.ReadAllText(file), file)) yield return use;
        }
    }

    public static IEnumerable<Use> InDataText(string json, string file)
    {
        // Comments and trailing commas are tolerated, since the default options would throw on
        // them.
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new List<Use>();
        Walk(doc.RootElement, file, found);
        return found;
    }

    private static void Walk(JsonElement element, string file, List<Use> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                // A Tiled property splits the field name and its text into two members: { "name":
                // "localizationKey", "value": "msg_door_locked" } yields msg_door_locked. The loop
                // below still visits the same object, but its plain "name" and "value" strings add
                // nothing.
                if (element.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String && IsKeyField(name.GetString()!)
                    && element.TryGetProperty("value", out var value) && value.ValueKind == JsonValueKind.String)
                {
                    AddKey(value.GetString()!, file, found);
                }
                foreach (var p in element.EnumerateObject())
                {
                    // A key field that does not hold a string is walked like any other value, so
                    // keys nested inside it are still found.
                    if (IsKeyField(p.Name) && p.Value.ValueKind == JsonValueKind.String) AddKey(p.Value.GetString()!, file, found);
                    else Walk(p.Value, file, found);
                }
                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray()) Walk(item, file, found);
                break;
        }
    }

    private static bool IsKeyField(string name) =>
        name == "localizationKey" || name.EndsWith("TextKey", StringComparison.Ordinal);

    private static void AddKey(string key, string file, List<Use> found)
    {
        // An empty field names no key, so it is not reported as a missing one.
        if (key.Length > 0) found.Add(new Use(key, file));
    }

    private static bool IsBuildOutput(string file)
    {
        // Whole folder names are compared, so a folder called "binary" is not taken for "bin".
        var parts = file.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar);
        return parts.Contains("bin") || parts.Contains("obj");
    }
}
