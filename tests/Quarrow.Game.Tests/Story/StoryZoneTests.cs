/*
 * Cross-checks three sources that must agree: the line numbers StoryLines has keys for, the table
 * in story.json, and the trigger zones found in each loaded level. The first test compares the
 * table with the code, the second compares each listed level with the table. A line added in one
 * place only therefore fails one of them.
 */
using System.Text.Json;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Dialogue;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Story;

/// <summary>The story's lines against content/levels/story.json and the story zones the finished levels place.</summary>
public sealed class StoryZoneTests
{
    private static readonly ContentStore Content = ContentStore.FindDefault();

    private sealed record Table(Dictionary<string, List<int>> Levels, List<int> ToCome);

    private static Table Read()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.Root, "levels", "story.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var levels = doc.RootElement.GetProperty("levels").EnumerateObject()
            .ToDictionary(p => p.Name, p => p.Value.EnumerateArray().Select(n => n.GetInt32()).ToList());
        // Each entry is a pair of first and last line, both included: [5, 8] becomes Range(5, 4),
        // which is 5, 6, 7, 8.
        var toCome = doc.RootElement.GetProperty("toCome").EnumerateArray()
            .SelectMany(r => Enumerable.Range(r[0].GetInt32(), r[1].GetInt32() - r[0].GetInt32() + 1)).ToList();
        return new Table(levels, toCome);
    }

    [Fact]
    public void Every_line_of_the_story_belongs_to_one_finished_level_or_to_a_level_still_to_come()
    {
        var table = Read();
        var placed = table.Levels.Values.SelectMany(n => n).Concat(table.ToCome).ToList();
        // Numbers without a key are gaps in the numbering and must not appear in the table.
        var lines = Enumerable.Range(1, StoryLines.LastLine).Where(n => StoryLines.Key(n) != null).ToList();
        Assert.Empty(placed.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Equal(lines, placed.Order());
    }

    /// <summary>
    /// Each level name in the table becomes its own test case, so a new entry is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<string> FinishedLevels() => new(Read().Levels.Keys);

    [Theory]
    [MemberData(nameof(FinishedLevels))]
    public void A_finished_level_has_one_zone_for_each_of_its_lines_and_no_other(string scene)
    {
        using var run = new HeadlessRunner(seed: 2);
        GameContent.Install(run.Simulation, Content);
        run.Load(scene);
        var zones = run.Simulation.FindObjectsOfType<ScriptTrigger>();
        Assert.All(zones, z => Assert.Equal(ScriptTrigger.ZoneTag, z.GameObject.Tag));
        // Sorted lists are compared entry by entry, so a missing, extra or doubled zone fails.
        Assert.Equal(Read().Levels[scene].Order(), zones.Select(z => z.scriptTriggerNumber).Order());
    }
}
