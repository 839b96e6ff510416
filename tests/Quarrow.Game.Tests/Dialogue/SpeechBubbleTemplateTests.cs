using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Localization;
using Quarrow.Game.Tests.Localization;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Dialogue;

/// <summary>
/// The speech bubbles of the player and the companions as their templates set them, against the texts they speak and
/// the use prompt that shows beside them.
/// </summary>
public sealed class SpeechBubbleTemplateTests : IDisposable
{
    private static readonly ContentStore Content = ContentStore.FindDefault();
    private static readonly PixelFont Font = new AssetLibrary(Content).Font("fonts/QuarrowFont");

    // Each bubble and the family of keys it speaks: the player's remarks and story lines, the companions' answers.
    public static TheoryData<string, string> Bubbles => new()
    {
        { "templates/player", "zeru_" },
        { "templates/companions/rozure", "comp_" },
        { "templates/companions/zeve", "comp_" },
        { "templates/companions/vodavid", "comp_" },
        { "templates/companions/vudur", "comp_" },
    };

    private readonly HeadlessRunner run = new(1);
    private readonly DocumentLoader loader;

    public SpeechBubbleTemplateTests() => loader = GameContent.Install(run.Simulation, Content);

    public void Dispose() => run.Dispose();

    private TextMesh Bubble(string template) =>
        loader.Template(template).Transform.Find("SpeechBubble")!.GameObject.GetComponent<TextMesh>()!;

    [Theory]
    [MemberData(nameof(Bubbles))]
    public void A_text_written_in_several_lines_shows_them_as_written_in_every_language(string template, string keys)
    {
        // A line that runs past the wrap width is broken again between words, which leaves a word or two alone on a
        // line of its own under the written break. Texts written as one line may wrap; that is what the width is for.
        var width = Bubble(template).WrapWidth;
        var faults = new List<string>();
        var texts = 0;
        foreach (var language in LanguageContentTests.Languages)
        {
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            Assert.Null(LanguageFile.Parse(Content.LoadText(Locale.STR_LOCALIZATION_PREFIX + language)!, table));
            foreach (var (key, text) in table)
            {
                if (!key.StartsWith(keys, StringComparison.Ordinal) || !text.Contains("\\n", StringComparison.Ordinal)) continue;
                texts++;
                foreach (var line in text.Split("\\n"))
                {
                    var w = Font.MeasureWidth(line);
                    if (w > width) faults.Add($"{language} {key}: \"{line}\" is {w} font pixels wide");
                }
            }
        }
        Assert.True(texts > 0, $"no text of {keys} is written in several lines");
        Assert.True(faults.Count == 0, $"{template} wraps at {width} font pixels:\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("templates/station/arrow")]
    [InlineData("templates/station/arrowHigh")]
    public void The_use_prompts_arrow_is_drawn_under_every_speech_bubble(string prompt)
    {
        // The prompt shows over an object next to the player while he or a companion speaks; its arrow over the
        // bubble would hide letters of the line.
        var layers = Display.Of(run.Simulation).SortingLayers;
        var arrow = loader.Template(prompt).Transform.Find("Arrow")!.GameObject.GetComponent<SpriteRenderer>()!;
        foreach (var template in Bubbles.Select(row => (string)row[0]))
        {
            var bubble = Bubble(template);
            var under = (layers.RankOf(arrow.SortingLayerName), arrow.SortingOrder);
            var over = (layers.RankOf(bubble.SortingLayerName), bubble.SortingOrder);
            Assert.True(under.CompareTo(over) < 0, $"{prompt}'s arrow {under} is not drawn under {template}'s bubble {over}");
        }
    }
}
