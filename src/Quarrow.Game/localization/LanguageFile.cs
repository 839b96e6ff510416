namespace Quarrow.Game.Localization;

/// <summary>
/// The language file format: one "key=value" or "key&lt;tab&gt;value" pair per line. The first tab or equals sign ends the
/// key; everything after it, further separators included, is the value. Lines without a separator are skipped, which
/// is how authors write headings and notes. A value keeps its two-character "\n" escapes; they become line breaks only
/// when the text is shown.
/// </summary>
public static class LanguageFile
{
    /// <summary>What went wrong while reading a file: the line number (from 1, counting only non-empty lines) and why.</summary>
    public readonly record struct Problem(int Line, string Key, string Message);

    /// <summary>
    /// Adds the pairs of <paramref name="text"/> to <paramref name="table"/>. A key that occurs a second time stops the
    /// reading at that line; the pairs before it stay, and the problem is returned.
    /// </summary>
    public static Problem? Parse(string text, IDictionary<string, string> table)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var lineNumber = 0;
        foreach (var line in SplitLines(text))
        {
            lineNumber++;
            var cut = line.AsSpan().IndexOfAny('\t', '=');
            if (cut < 0) continue;
            var key = line[..cut].Trim();
            var value = line[(cut + 1)..].Trim();
            if (!seen.Add(key))
            {
                return new Problem(lineNumber, key, $"the key '{key}' occurs a second time on line {lineNumber}; the rest of the file is not read");
            }
            table[key] = value;
        }
        return null;
    }

    /// <summary>
    /// Lines of <paramref name="text"/>: a line ends at CR LF, LF CR or LF, tried in that order at each position. A lone
    /// CR belongs to its line (it is trimmed off the key or value later). Empty lines are left out.
    /// </summary>
    public static IEnumerable<string> SplitLines(string text)
    {
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var width = 0;
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') width = 2;
            else if (c == '\n' && i + 1 < text.Length && text[i + 1] == '\r') width = 2;
            else if (c == '\n') width = 1;
            if (width == 0)
            {
                i++;
                continue;
            }
            if (i > start) yield return text[start..i];
            i += width;
            start = i;
        }
        if (start < text.Length) yield return text[start..];
    }

    /// <summary>A stored value as it is shown: each two-character "\n" becomes a line break.</summary>
    public static string Display(string value) => value.Replace("\\n", "\n", StringComparison.Ordinal);
}
