/*
 * Runs the content checker in two directions: over the default content, where it must report
 * nothing, and over one damaged file in a throwaway folder, where it must report the fault at its
 * place. Both go through ContentChecks.Check with a store and a path relative to that store's
 * root.
 */
using Quarrow.Engine.Content;
using Quarrow.Tools.ContentCheck;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// The checks of tools/ContentCheck over the content. Scenes and templates go through the same checks in
/// <see cref="ContentGateTests"/> and the enemy content tests, which also play them.
/// </summary>
public class ContentCheckToolTests
{
    [Fact]
    public void Every_map_sprite_sound_track_font_animator_and_language_file_passes_the_content_check()
    {
        var content = ContentStore.FindDefault();
        var files = ContentChecks.AllFiles(content).Where(f => !f.StartsWith("scenes/", StringComparison.Ordinal) && !f.StartsWith("templates/", StringComparison.Ordinal)).ToList();
        // Guards against an empty pass: with no files listed, the check below would find no faults
        // and succeed.
        Assert.Contains(files, f => f.EndsWith(".tmj", StringComparison.Ordinal));
        var found = files.SelectMany(f => ContentChecks.Check(content, f)).ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData("sounds/bad.sfx", "duration 100000000\nwave sine\n", "sounds/bad.sfx:1: A sound lasts at most 60 s")]
    [InlineData("animators/Bad.json", """{ "states": [ { "name": "A" }, null ] }""", "animators/Bad: entry 2 of \"states\" is null")]
    [InlineData("music/bad.music", "tempo 0.01\n", "music/bad.music:1: The tempo lies between")]
    public void A_damaged_file_is_named_with_its_line_or_place(string file, string text, string expected)
    {
        var root = Directory.CreateTempSubdirectory("quarrow-check-").FullName;
        try
        {
            // The file goes into a subfolder such as sounds, which WriteAllText would not create.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.WriteAllText(Path.Combine(root, file), text);
            var found = ContentChecks.Check(new ContentStore(root), file);
            // Comparing the start pins the path and place, and leaves the rest of the message
            // free.
            Assert.Contains(found, f => f.StartsWith(expected, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
