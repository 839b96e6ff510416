using System.Text.Json;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Documents;

/// <summary>
/// The build list: the scene names in build-index order, from content/scenes/build-list.json
/// (<c>{"scenes": ["MainMenu", "Level0", "Level1", ...]}</c>).
/// </summary>
public static class SceneBuildList
{
    /// <summary>The file's name inside the scenes folder; no scene may take it.</summary>
    public const string DocumentName = "build-list";

    /// <summary>The build list's content path.</summary>
    public const string ContentPath = DocumentLoader.ScenesFolder + DocumentName;

    /// <summary>Reads the build list from content.</summary>
    /// <exception cref="DocumentException">The list is missing or faulty.</exception>
    public static IReadOnlyList<string> Load(ContentStore content)
    {
        var full = content.Locate(ContentPath + ".json");
        if (full == null) throw Fail("there is no build list");
        return Parse(File.ReadAllText(full, System.Text.Encoding.UTF8));
    }

    /// <summary>Reads a build list from its text.</summary>
    /// <exception cref="DocumentException">The text is not a list of distinct scene names.</exception>
    public static IReadOnlyList<string> Parse(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, LoadSession.JsonOptions);
        }
        catch (JsonException e)
        {
            throw Fail($"is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("scenes", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw Fail("the build list is {\"scenes\": [\"MainMenu\", ...]}");
            }
            var names = new List<string>();
            var errors = new List<DocumentError>();
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                var name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
                if (string.IsNullOrEmpty(name) || name == DocumentName || !DocumentLoader.IsSceneName(name)) errors.Add(Error($"scenes[{i}] is not a scene name: {e.GetRawText()}"));
                else if (names.Contains(name)) errors.Add(Error($"'{name}' is listed twice (build index {names.IndexOf(name)} and {i})"));
                else names.Add(name);
                i++;
            }
            if (errors.Count > 0) throw new DocumentException(ContentPath, errors);
            return names;
        }
    }

    private static DocumentError Error(string message) => new(ContentPath, "", null, null, message);

    private static DocumentException Fail(string message) => new(ContentPath, new[] { Error(message) });
}
