using System.Text;
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

/// <summary>The game font draws every character the game can show: every language file, the fixed texts, and the alphabets of the offered languages.</summary>
public class FontCoverageTests
{
    private static readonly ContentStore Store = ContentStore.FindDefault();
    private static readonly PixelFont Font = new AssetLibrary(Store).Font("fonts/QuarrowFont");

    /// <summary>Texts that stand as they are in every language, and the debug lines' runs of '='.</summary>
    private static readonly string[] FixedTexts =
    {
        "他为什么攻击我", "关", "发生了什么", "噢", "我好像在医务室", "我是怎么到这里的", "我的天啊", "所有人都在哪里",
        "打开商店", "显示可以加血的界面", "显示购买枪的界面", "游戏暂停", "游戏结束", "看视频加血", "看视频获得金钱",
        "第", "第二关", "观看视频", "较低的图形设置", "较高的图形设置", "返回主界面", "这里是护盾呀", "==========",
    };

    /// <summary>Letters of the eight languages, whether or not a file uses them yet.</summary>
    private static readonly string[] Alphabets =
    {
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789",
        " !\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~",
        "ÇĞİıÖŞÜçğöşüÂâÎîÛû",                                   // Turkish
        "àâçéèêëîïôûùüÿœæÀÂÇÉÈÊËÎÏÔÛÙÜŸŒÆ«»’“”…–—",              // French
        "ñáéíóúüÑÁÉÍÓÚÜ¿¡",                                      // Spanish
        "àèéìíîòóùúÀÈÉÌÍÎÒÓÙÚ",                                  // Italian
        "ãõáâàçéêíóôúÃÕÁÂÀÇÉÊÍÓÔÚªº",                            // Portuguese
        "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя№", // Russian
        "ЄІЇҐєіїґ'’",                                           // Ukrainian
    };

    public static TheoryData<string> LanguageFiles()
    {
        var data = new TheoryData<string>();
        var dir = Path.Combine(Store.Root, "localization");
        if (!Directory.Exists(dir)) return data;
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(Store.Root, f).Replace('\\', '/'));
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguageFiles))]
    public void Every_character_of_every_language_file_has_a_glyph(string file)
    {
        var text = File.ReadAllText(Path.Combine(Store.Root, file), Encoding.UTF8);
        var missing = Font.Missing(text).Select(r => $"'{r}' U+{r.Value:X4}").ToList();
        Assert.True(missing.Count == 0, $"{file} uses characters the font lacks: {string.Join(", ", missing)}");
    }

    [Fact]
    public void There_are_language_files_to_check()
    {
        Assert.NotEmpty(LanguageFiles());
    }

    [Fact]
    public void The_fixed_texts_and_the_alphabets_of_the_eight_languages_have_glyphs()
    {
        var missing = Font.Missing(string.Concat(FixedTexts) + string.Concat(Alphabets)).Select(r => r.ToString()).ToList();
        Assert.True(missing.Count == 0, $"missing: {string.Concat(missing)}");
    }

    [Fact]
    public void Every_glyph_fits_the_line_and_draws_something_unless_it_is_a_space()
    {
        foreach (var g in Font.Glyphs.Values)
        {
            Assert.InRange(g.Top, 0, Font.LineHeight);
            Assert.True(g.Top + g.Height <= Font.LineHeight, $"{g} reaches below the line");
            Assert.True(g.Advance > 0, $"{g} does not move the pen");
            if (!char.IsWhiteSpace(char.ConvertFromUtf32(g.Codepoint), 0)) Assert.Contains(true, g.Pixels);
        }
    }

    [Fact]
    public void Different_characters_look_different_unless_they_are_the_same_letter_in_two_alphabets()
    {
        // Latin and Cyrillic share shapes (A and А) on purpose, as do the typographic stand-ins some keyboards type
        // (the modifier apostrophe, the minus sign, the prime); anything else drawn twice is a slip.
        static int Group(int c) => c switch
        {
            >= 0x0400 and <= 0x04FF => 1,
            >= 0x02B0 and <= 0x02FF or >= 0x2000 and <= 0x22FF => 2,
            _ => 0,
        };
        var byPicture = Font.Glyphs.Values.Where(g => !char.IsWhiteSpace(char.ConvertFromUtf32(g.Codepoint), 0))
            .GroupBy(g => $"{g.Width}x{g.Height}@{g.Top}:{string.Concat(g.Pixels.Select(p => p ? '#' : '.'))}");
        foreach (var same in byPicture.Where(s => s.Count() > 1))
        {
            var list = same.ToList();
            Assert.True(list.Where(g => Group(g.Codepoint) != 2).GroupBy(g => Group(g.Codepoint)).All(grp => grp.Count() == 1),
                $"these characters look the same: {string.Join(' ', list)}");
        }
    }
}
