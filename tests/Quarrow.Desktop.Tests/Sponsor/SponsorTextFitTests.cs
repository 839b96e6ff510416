/*
 * Measures the card's texts from each language file with the game's own font and collects those
 * that are too wide, so that one failing run names them all.
 */
using Quarrow.Desktop.Sponsor;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Sponsor;

/// <summary>The card's one-line texts in every language fit between its edges, inset 12 font pixels each side as drawn.</summary>
public class SponsorTextFitTests
{
    private static readonly string[] Keys = ["sponsor_closevideo", "sponsor_close", "sponsor_rewardin", "sponsor_backin"];

    [Fact]
    public void The_cards_lines_fit_the_card_in_every_language()
    {
        var content = ContentStore.FindDefault();
        var font = new AssetLibrary(content).Font("fonts/QuarrowFont");
        var room = SponsorOverlay.CardWidth - 2 * 12;
        var faults = new List<string>();
        var files = Directory.GetFiles(Path.Combine(content.Root, "localization"), "*.txt").Where(f => char.IsUpper(Path.GetFileName(f)[0])).ToList();
        // A fixed count keeps the test from passing on too few files, or none; a new language has
        // to raise it.
        Assert.Equal(8, files.Count);
        foreach (var file in files)
        {
            foreach (var line in File.ReadLines(file))
            {
                var pair = line.Split('=', 2);
                if (pair.Length < 2 || !Keys.Contains(pair[0])) continue;
                // Two digits fill the placeholder, so the line is measured at the width a
                // two-digit number gives it.
                var shown = pair[1].Replace("{0}", "88", StringComparison.Ordinal);
                // The width means little if the font lacks a character.
                Assert.Empty(font.Missing(shown));
                var width = font.MeasureWidth(shown);
                if (width > room) faults.Add($"{Path.GetFileNameWithoutExtension(file)} {pair[0]} \"{shown}\" is {width} pixels in {room}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
