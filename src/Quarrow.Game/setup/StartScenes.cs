using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Game.Setup;

/// <summary>
/// Which scene a run starts in: the one asked for (by the command line or a recording), else the first scene of the
/// build list that exists, else the first playable room the content has. Names are matched in any case, as people
/// type them.
/// </summary>
public static class StartScenes
{
    /// <summary>Until the build list's scenes exist, a plain start drops the player into a fight, not the test room.</summary>
    public static readonly IReadOnlyList<string> PlayableFallbacks = ["Arena", "FiringRange"];

    /// <summary>The scene to start in; null when the content has none at all.</summary>
    /// <exception cref="ArgumentException"><paramref name="asked"/> names no scene; the message lists the scenes there are.</exception>
    public static string? Choose(SceneManager scenes, IEnumerable<string> known, string? asked)
    {
        if (asked != null)
        {
            if (scenes.Exists(asked)) return asked;
            var names = known.Where(scenes.Exists).ToList();
            var match = names.FirstOrDefault(n => string.Equals(n, asked, StringComparison.OrdinalIgnoreCase));
            return match ?? throw new ArgumentException($"There is no scene '{asked}'; the scenes are {string.Join(", ", names)}.", nameof(asked));
        }
        foreach (var name in scenes.BuildList.Concat(PlayableFallbacks))
        {
            if (scenes.Exists(name)) return name;
        }
        return null;
    }

    /// <summary>What a plain start opens, in the words of the help text.</summary>
    public static string PlainStartDescription(IReadOnlyList<string> known)
    {
        var first = known.FirstOrDefault();
        return first == null ? "the first scene the content has" : $"the scene '{first}'";
    }

    /// <summary>
    /// Every scene the content's documents hold and the extra scenes (the program's test room): build-list order first,
    /// then the rest by name.
    /// </summary>
    public static IReadOnlyList<string> Known(ContentStore content, IEnumerable<string> buildList, params string[] extra)
    {
        var documents = content.List(DocumentLoader.ScenesFolder.TrimEnd('/'), ".json")
            .Select(p => p[DocumentLoader.ScenesFolder.Length..])
            .Where(n => n != SceneBuildList.DocumentName && !n.Contains('/'))
            .ToHashSet(StringComparer.Ordinal);
        var ordered = buildList.Where(documents.Contains).ToList();
        ordered.AddRange(PlayableFallbacks.Where(n => documents.Contains(n) && !ordered.Contains(n)));
        ordered.AddRange(documents.Where(n => !ordered.Contains(n)).Order(StringComparer.Ordinal));
        ordered.AddRange(extra.Where(n => !ordered.Contains(n)));
        return ordered;
    }
}
