/*
 * Runs the level check on the game's real content, one test case per scene file that has a "map"
 * key. MapScenes finds those files when the cases are listed; each case then loads its scene in a
 * fresh headless run and fails with all the problems found. The content store and the key tables
 * are shared by the cases.
 */
using Quarrow.Tools.ContentCheck;
using System.Text.Json;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Localization;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Setup;
using Quarrow.Game.Tests.Localization;

namespace Quarrow.Game.Tests.Maps;

/// <summary>Every scene of content/scenes that names a map passes the level check.</summary>
public sealed class LevelContentTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    /// <summary>The scenes built from maps, found by their "map" key.</summary>
    public static TheoryData<string> MapScenes()
    {
        var data = new TheoryData<string>();
        // Sorted by ordinal comparison, so the cases come in the same order on each machine.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Content.Root, "scenes"), "*.json").Order(StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("map", out _)) data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    /// <summary>
    /// Built on first use and then kept, so the language files are parsed once for all scenes. A
    /// file that cannot be found counts as empty, which makes each key missing in that language.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HashSet<string>>> Languages = new(() =>
        LanguageContentTests.Languages.ToDictionary(l => l, l =>
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            LanguageFile.Parse(Content.LoadText(Locale.STR_LOCALIZATION_PREFIX + l) ?? "", table);
            return table.Keys.ToHashSet(StringComparer.Ordinal);
        }));

    [Theory]
    [MemberData(nameof(MapScenes))]
    public void The_level_loads_and_can_be_played_through(string scene)
    {
        using var run = new HeadlessRunner(seed: 9);
        GameContent.Install(run.Simulation, Content);
        var scenes = SceneBuildList.Load(Content).ToList();
        var isLevel = scenes.Contains(scene);
        // The last level, just before the credits, ends in the final monologue rather than at an exit.
        var endsTheGame = scenes.IndexOf(scene) == scenes.IndexOf(PlayerText.CreditsScene) - 1;
        // An end is required only of scenes in the build list, except the one directly before the
        // credits: with the credits at index 5, the scene at index 4 needs none.
        var problems = LevelCheck.Load(run, scene, LevelCheck.Names.Game, needsEnd: isLevel && !endsTheGame, Languages.Value);
        Assert.True(problems.Count == 0, $"scenes/{scene}:\n" + string.Join("\n", problems));
    }
}
