using System.Globalization;

namespace Quarrow.Engine.Content;

/// <summary>One meaningful line of a text content file: comments and blank lines are already gone.</summary>
internal readonly record struct ContentLine(int Number, string Text, string File)
{
    public ContentFormatException Error(string problem) => new(File, Number, problem);

    /// <summary>The line split at white space.</summary>
    public string[] Words => Text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
}

/// <summary>
/// The line reader every text format here shares. "//" starts a comment (at the start of a line, or after white
/// space on a directive line), because '#' is a pixel in font grids.
/// </summary>
internal static class ContentLines
{
    public static IEnumerable<ContentLine> Read(string text, string file)
    {
        var number = 0;
        using var reader = new StringReader(text);
        while (reader.ReadLine() is { } raw)
        {
            number++;
            var line = StripComment(raw).Trim();
            if (line.Length == 0) continue;
            yield return new ContentLine(number, line, file);
        }
    }

    private static string StripComment(string raw)
    {
        for (var i = 0; i + 1 < raw.Length; i++)
        {
            if (raw[i] == '/' && raw[i + 1] == '/' && (i == 0 || char.IsWhiteSpace(raw[i - 1]))) return raw[..i];
        }
        return raw;
    }

    public static float Number(this ContentLine line, string word, string what)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw line.Error($"{what} must be a number, not '{word}'.");
        return v;
    }

    public static int Integer(this ContentLine line, string word, string what)
    {
        if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw line.Error($"{what} must be a whole number, not '{word}'.");
        return v;
    }

    public static void Arguments(this ContentLine line, string[] words, int min, int max, string usage)
    {
        var n = words.Length - 1;
        if (n < min || n > max) throw line.Error($"'{words[0]}' expects {usage}.");
    }
}
