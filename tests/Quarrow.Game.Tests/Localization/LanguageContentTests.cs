/*
 * Guards the shipped language files as a set. Table loads and parses one language, and failing
 * there stops the test before any comparison; ListedKeys and SameAsEnglish read the two helper
 * lists beside the language files. The tests then compare the tables with the key list, with keys
 * named in code and data, with English, and with each other. A new language has to be added to
 * both Languages and Translations to be covered by all the theories.
 */
using Quarrow.Engine.Content;
using Quarrow.Game.Localization;

namespace Quarrow.Game.Tests.Localization;

/// <summary>The language files in content/localization against the key list, the code, the data and each other.</summary>
public class LanguageContentTests
{
    public static readonly string[] Languages = { "English", "Russian", "Spanish", "French", "Ukrainian", "Italian", "Portuguese", "Turkish" };

    /// <summary>
    /// Languages without English, because the theories using it compare against the English table
    /// and English would always match itself.
    /// </summary>
    public static TheoryData<string> Translations => new() { "Russian", "Spanish", "French", "Ukrainian", "Italian", "Portuguese", "Turkish" };

    public static TheoryData<string> AllLanguages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var l in Languages) data.Add(l);
            return data;
        }
    }

    /// <summary>
    /// One store serves all tests here; its root also leads to the helper lists and, through its
    /// parent folder, to the source code.
    /// </summary>
    private static readonly ContentStore Content = ContentStore.FindDefault();

    private static string LocalizationFolder => Path.Combine(Content.Root, "localization");

    private static Dictionary<string, string> Table(string language)
    {
        var text = Content.LoadText(Locale.STR_LOCALIZATION_PREFIX + language);
        Assert.True(text != null, $"There is no language file for {language}.");
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        // Parse returns a problem instead of throwing, for example on a repeated key, and leaves
        // the table partly filled. Asserting here keeps later tests from reporting every key after
        // that point as missing.
        var problem = LanguageFile.Parse(text!, table);
        Assert.True(problem == null, $"{language}: {problem?.Message}");
        return table;
    }

    private static List<string> ListedKeys() => KeyList.Read(Path.Combine(LocalizationFolder, "keys.txt"));

    /// <summary>The keys whose text may equal the English text in <paramref name="language"/> (a key listed alone: in every language).</summary>
    private static HashSet<string> SameAsEnglish(string language)
    {
        var allowed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(LocalizationFolder, "same-as-english.txt")))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0 || words[0].StartsWith('#')) continue;
            // The first word is a key or number set, the rest are languages. "gun_{1..2} French"
            // allows gun_1 and gun_2 for French only, while "gun_{1..2}" alone allows them
            // everywhere.
            if (words.Length == 1 || words.Skip(1).Contains(language, StringComparer.Ordinal)) allowed.UnionWith(KeyList.Expand(new[] { words[0] }));
        }
        return allowed;
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_language_holds_exactly_the_listed_keys(string language)
    {
        var listed = ListedKeys();
        // A key listed twice, perhaps through overlapping number sets, would go unnoticed by the
        // lookups below.
        Assert.Equal(listed.Count, listed.Distinct(StringComparer.Ordinal).Count());
        var table = Table(language);
        var missing = listed.Where(k => !table.ContainsKey(k)).ToList();
        var unlisted = table.Keys.Where(k => !listed.Contains(k, StringComparer.Ordinal)).ToList();
        Assert.True(missing.Count == 0, $"{language} lacks: {string.Join(", ", missing)}");
        Assert.True(unlisted.Count == 0, $"{language} has keys that keys.txt does not list: {string.Join(", ", unlisted)}");
        // An empty value still counts as a present key, so it passes the missing check and needs
        // its own.
        var empty = table.Where(p => p.Value.Length == 0).Select(p => p.Key).ToList();
        Assert.True(empty.Count == 0, $"{language} has empty texts: {string.Join(", ", empty)}");
    }

    [Fact]
    public void Every_key_that_code_or_data_names_is_in_every_language()
    {
        // The source folder is expected beside the content folder. Without the check below, a
        // wrong path would surface only as an exception from the file search.
        var sourceRoot = Path.Combine(Path.GetDirectoryName(Content.Root)!, "src");
        Assert.True(Directory.Exists(sourceRoot), $"No source folder at {sourceRoot}.");
        // The list is made once because it is gone through again for every language; left lazy,
        // each pass would read all files anew.
        var uses = KeyUsage.InCode(sourceRoot).Concat(KeyUsage.InData(Content.Root)).ToList();
        var listed = new HashSet<string>(ListedKeys(), StringComparer.Ordinal);
        var problems = new List<string>();
        foreach (var use in uses.Where(u => !listed.Contains(u.Key))) problems.Add($"keys.txt does not list '{use.Key}' ({use.File})");
        foreach (var language in Languages)
        {
            var table = Table(language);
            foreach (var use in uses.Where(u => !table.ContainsKey(u.Key))) problems.Add($"{language} lacks '{use.Key}' ({use.File})");
        }
        // The same key may be looked up several times in one file, which gives identical messages.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_is_not_a_copy_of_the_English_texts(string language)
    {
        var english = Table("English");
        var table = Table(language);
        var allowed = SameAsEnglish(language);
        // Only exact equality counts as a copy. Keys absent from English are passed over, as the
        // listed-keys test reports those.
        var copied = table.Where(p => english.TryGetValue(p.Key, out var e) && e == p.Value && !allowed.Contains(p.Key)).Select(p => $"{p.Key}={p.Value}").ToList();
        Assert.True(copied.Count == 0, $"{language} repeats the English text of:\n{string.Join("\n", copied)}");
    }

    [Theory]
    [MemberData(nameof(Translations))]
    public void A_translation_keeps_the_line_breaks_and_placeholders_of_English(string language)
    {
        var english = Table("English");
        var table = Table(language);
        var problems = new List<string>();
        foreach (var (key, value) in table)
        {
            if (!english.TryGetValue(key, out var e)) continue;
            // Values are still in stored form here, so a line break is the two characters
            // backslash and n, not a real newline.
            if (Count(value, "\\n") != Count(e, "\\n")) problems.Add($"{key}: {Count(value, "\\n")} line breaks, English has {Count(e, "\\n")}");
            // Placeholders are sorted first, so a translation may reorder them: "{1} of {0}"
            // matches "{0} of {1}", but dropping or repeating one fails.
            if (!Placeholders(value).SequenceEqual(Placeholders(e))) problems.Add($"{key}: placeholders differ from English");
        }
        Assert.True(problems.Count == 0, $"{language}:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void Russian_and_Ukrainian_are_written_apart()
    {
        var russian = Table("Russian");
        var ukrainian = Table("Ukrainian");
        // Texts allowed to equal English in Russian, such as names, would probably match in
        // Ukrainian too and say nothing about copying.
        var allowed = SameAsEnglish("Russian");
        var shared = russian.Where(p => !allowed.Contains(p.Key) && ukrainian.TryGetValue(p.Key, out var u) && u == p.Value).Select(p => p.Key).ToList();
        // Short labels ("Пауза", "Назад") are spelled alike in both languages; a shared sentence means a copy.
        var sentences = shared.Where(k => russian[k].Length > 20).ToList();
        Assert.True(sentences.Count == 0, $"Russian and Ukrainian share these texts: {string.Join(", ", sentences)}");
        // Integer division rounds down: with 95 Russian texts, at most 9 may be shared.
        Assert.True(shared.Count <= russian.Count / 10, $"Russian and Ukrainian share {shared.Count} texts: {string.Join(", ", shared)}");
        // Each language must use letters the other lacks and contain none of the other's, which
        // catches a file saved under the wrong name even when no texts are equal.
        Assert.Contains(ukrainian.Values, v => v.AsSpan().IndexOfAny("іїєґ") >= 0);
        Assert.DoesNotContain(ukrainian.Values, v => v.AsSpan().IndexOfAny("ыэъё") >= 0);
        Assert.Contains(russian.Values, v => v.AsSpan().IndexOfAny("ыэ") >= 0);
        Assert.DoesNotContain(russian.Values, v => v.AsSpan().IndexOfAny("іїєґ") >= 0);
    }

    [Theory]
    [InlineData("Turkish", "ğşıİ")]
    [InlineData("Spanish", "ñ¿¡")]
    [InlineData("French", "éèàç")]
    [InlineData("Portuguese", "ãçõ")]
    [InlineData("Italian", "àèù")]
    public void A_translation_is_written_with_its_own_letters(string language, string letters)
    {
        var text = string.Concat(Table(language).Values);
        foreach (var letter in letters) Assert.True(text.Contains(letter, StringComparison.Ordinal), $"{language} never uses '{letter}'.");
    }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void The_intro_text_is_typed_out_in_full_before_the_first_level_loads(string language)
    {
        // The intro types one character every 0.07 s from 3 s on and loads the first level at 24 s.
        const int typedBeforeTheLoad = 300;
        // Display turns each stored \n into one character, so the length is what gets typed. From
        // 3 s to 24 s there are 21 s, and 21 / 0.07 gives the limit of 300.
        var shown = LanguageFile.Display(Table(language)["cinematic"]);
        Assert.True(shown.Length < typedBeforeTheLoad, $"{language}: the intro has {shown.Length} characters; only {typedBeforeTheLoad} are typed before the level loads.");
    }

    [Fact]
    public void Every_language_file_is_named_after_a_language_number()
    {
        foreach (var path in Content.List("localization", ".txt"))
        {
            var name = path["localization/".Length..];
            if (name is "keys" or "same-as-english") continue;
            // Case must match exactly, so "english" fails although "English" passes.
            Assert.True(Enum.TryParse<SystemLanguage>(name, ignoreCase: false, out _), $"'{name}' is not the name of a language number, so no selection can load it.");
        }
    }

    private static int Count(string text, string part)
    {
        var n = 0;
        // The search resumes after the whole match, so matches never overlap.
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Only numbered placeholders such as {0} are taken; repeats are kept, so their count matters
    /// too.
    /// </summary>
    private static IEnumerable<string> Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+\}").Select(m => m.Value).Order(StringComparer.Ordinal);
}
