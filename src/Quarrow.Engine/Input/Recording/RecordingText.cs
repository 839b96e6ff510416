/*
 * Turns values into the words of a recording line and back. Word, Number and PhaseWord serve
 * writing; Split cuts a line into words, which ParseNumber, ParseInt, ParseKey and ParsePhase then
 * turn into values. The two directions must agree: whatever Word quotes or escapes, Split has to
 * undo. Text that cannot be read raises InputRecordingFormatException with the line number the
 * caller passed in. Numbers use the invariant culture, so a recording reads the same on every
 * machine.
 */
using System.Globalization;
using System.Text;

namespace Quarrow.Engine.Input.Recording;

/// <summary>
/// The words of a recording line: separated by spaces; a word that is empty or holds a space, a quote, a backslash or
/// a control character is written in double quotes with backslash escapes.
/// </summary>
internal static class RecordingText
{
    /// <summary>The last word of a touch line made by the mouse's button rather than a finger.</summary>
    public const string MouseWord = "mouse";

    /// <summary>
    /// For example, jump stays as it is, while "move left" gets quotes because Split would
    /// otherwise see two words.
    /// </summary>
    public static string Word(string text)
    {
        // The length test must come first, since NeedsQuotes reads the first character.
        if (text.Length > 0 && !NeedsQuotes(text)) return text;
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var ch in text)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (char.IsControl(ch)) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    private static bool NeedsQuotes(string text)
    {
        // At the start of a line a bare # would make Split drop the line as a comment. Later in a
        // word it is harmless, so a#1 stays unquoted.
        if (text[0] == '#') return true;
        foreach (var ch in text)
        {
            if (ch == '"' || ch == '\\' || char.IsWhiteSpace(ch) || char.IsControl(ch)) return true;
        }
        return false;
    }

    /// <summary>
    /// "R" gives text that parses back to the same float, so a replay gets the exact value.
    /// </summary>
    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Splits a line into words; a line that is blank or starts with '#' has none.</summary>
    public static void Split(string line, int lineNumber, List<string> words)
    {
        // The caller's list is emptied and refilled, so one list can serve every line; words from
        // the line before are lost.
        words.Clear();
        var i = 0;
        while (true)
        {
            while (i < line.Length && (line[i] == ' ' || line[i] == '\t')) i++;
            if (i >= line.Length) return;
            // Only a bare # before the first word starts a comment; in "tap #x" it belongs to the
            // second word.
            if (words.Count == 0 && line[i] == '#') return;
            if (line[i] != '"')
            {
                var start = i;
                while (i < line.Length && line[i] != ' ' && line[i] != '\t')
                {
                    if (line[i] == '"') throw new InputRecordingFormatException(lineNumber, "a quote inside a word; quote the whole word.");
                    i++;
                }
                words.Add(line[start..i]);
                continue;
            }
            // Steps over the opening quote; from here spaces belong to the word until an unescaped
            // quote closes it.
            i++;
            var sb = new StringBuilder();
            while (true)
            {
                if (i >= line.Length) throw new InputRecordingFormatException(lineNumber, "a quoted word is not closed.");
                var ch = line[i++];
                if (ch == '"') break;
                if (ch != '\\')
                {
                    sb.Append(ch);
                    continue;
                }
                if (i >= line.Length) throw new InputRecordingFormatException(lineNumber, "a backslash ends the line.");
                var esc = line[i++];
                switch (esc)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case 'u':
                        // The length is tested first because AsSpan throws on a range past the
                        // end. The hex style takes no sign or spaces, so all four characters must
                        // be digits.
                        if (i + 4 > line.Length || !int.TryParse(line.AsSpan(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                            throw new InputRecordingFormatException(lineNumber, "\\u needs four hexadecimal digits.");
                        sb.Append((char)code);
                        i += 4;
                        break;
                    default:
                        throw new InputRecordingFormatException(lineNumber, $"unknown escape \\{esc}.");
                }
            }
            // Without this check, "a"b would pass as two words with no space between them.
            if (i < line.Length && line[i] != ' ' && line[i] != '\t') throw new InputRecordingFormatException(lineNumber, "a quoted word runs into the next.");
            // Added even when empty: a pair of quotes is the one way to write an empty word.
            words.Add(sb.ToString());
        }
    }

    public static float ParseNumber(string word, int lineNumber, string what)
    {
        // TryParse accepts "NaN" and can turn a huge number such as 1e999 into infinity, so the
        // result is tested for being finite too.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new InputRecordingFormatException(lineNumber, $"{what} '{word}' is not a finite number.");
        return v;
    }

    public static int ParseInt(string word, int lineNumber, string what)
    {
        // A leading sign is allowed, but spaces, decimal points and group separators are not; a
        // number outside the int range fails with the same message.
        if (!int.TryParse(word, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
            throw new InputRecordingFormatException(lineNumber, $"{what} '{word}' is not a whole number.");
        return v;
    }

    public static Key ParseKey(string word, int lineNumber)
    {
        // Names only: Enum.TryParse would also take "7" or "A, B".
        foreach (var k in Enum.GetValues<Key>())
        {
            // The match is case-sensitive, and None is refused although it is a member of the
            // enum.
            if (k != Key.None && k.ToString() == word) return k;
        }
        throw new InputRecordingFormatException(lineNumber, $"'{word}' is not a key.");
    }

    /// <summary>
    /// The words are spelled out here, not taken from the enum's names, so renaming a member leaves
    /// the format alone. A new phase needs an arm here and in ParsePhase.
    /// </summary>
    public static string PhaseWord(TouchPhase phase) => phase switch
    {
        TouchPhase.Began => "began",
        TouchPhase.Moved => "moved",
        TouchPhase.Stationary => "stationary",
        TouchPhase.Ended => "ended",
        TouchPhase.Canceled => "canceled",
        _ => throw new ArgumentOutOfRangeException(nameof(phase)),
    };

    public static TouchPhase ParsePhase(string word, int lineNumber) => word switch
    {
        "began" => TouchPhase.Began,
        "moved" => TouchPhase.Moved,
        "stationary" => TouchPhase.Stationary,
        "ended" => TouchPhase.Ended,
        "canceled" => TouchPhase.Canceled,
        _ => throw new InputRecordingFormatException(lineNumber, $"'{word}' is not a touch phase (began, moved, stationary, ended, canceled)."),
    };
}
