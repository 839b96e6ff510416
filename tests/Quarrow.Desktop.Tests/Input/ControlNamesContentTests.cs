/*
 * Reads the English text file from the content folder and compares its control names with Control
 * in both directions. A name in the texts must be spelled exactly as Control writes it, and a
 * default control with a joined-up name must have a text.
 */
using Quarrow.Desktop.Input;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Input;

/// <summary>The language files' names of controls against the controls the bindings file can hold.</summary>
public class ControlNamesContentTests
{
    private const string Prefix = Quarrow.Game.Localization.ControlNames.KeyPrefix;

    private static IReadOnlyDictionary<string, string> EnglishTexts()
    {
        var path = Path.Combine(ContentStore.FindDefault().Root, "localization", "English.txt");
        // Splits at the first equals sign only, so a text may contain more of them; a key that
        // appears twice makes ToDictionary throw.
        return File.ReadLines(path).Where(l => !l.StartsWith('#') && l.Contains('='))
            .Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
    }

    [Fact]
    public void Every_named_control_is_one_the_bindings_file_writes_that_way()
    {
        // Parsing alone is not enough: a name that parses but is written back differently, say in
        // another case, would never be found by lookup.
        var wrong = EnglishTexts().Keys.Where(k => k.StartsWith(Prefix, StringComparison.Ordinal))
            .Select(k => k[Prefix.Length..])
            .Where(name => !Control.TryParse(name, out var c) || c.ToString() != name).ToList();
        Assert.True(wrong.Count == 0, "No control is written: " + string.Join(", ", wrong));
    }

    [Fact]
    public void Every_default_control_whose_file_name_joins_words_has_a_readable_name()
    {
        var texts = EnglishTexts();
        var bindings = Bindings.Defaults();
        // A capital after the first character marks a joined name: PadX needs a text, while E can
        // be shown as it is.
        var raw = Bindings.Actions.SelectMany(bindings.For).Select(c => c.ToString()).Distinct()
            .Where(name => name.Skip(1).Any(char.IsUpper) && !texts.ContainsKey(Prefix + name)).ToList();
        Assert.True(raw.Count == 0, "Shown as the file writes them: " + string.Join(", ", raw));
    }
}
