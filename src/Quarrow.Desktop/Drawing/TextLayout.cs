using System.Text;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Breaks a text into lines for a pixel font: at "\n", and, with a width to keep within, between words (a word
/// longer than the width is broken between letters). Widths are in font pixels.
/// </summary>
internal static class TextLayout
{
    public readonly record struct Line(string Text, int Width);

    public static List<Line> Lines(PixelFont font, string text, int? maxWidth)
    {
        var lines = new List<Line>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth is not { } limit || Width(font, paragraph) <= limit)
            {
                lines.Add(new Line(paragraph, Width(font, paragraph)));
                continue;
            }
            Wrap(font, paragraph, limit, lines);
        }
        return lines;
    }

    private static void Wrap(PixelFont font, string paragraph, int limit, List<Line> lines)
    {
        var current = new StringBuilder();
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (Width(font, candidate) <= limit)
            {
                current.Clear().Append(candidate);
                continue;
            }
            if (current.Length > 0)
            {
                lines.Add(new Line(current.ToString(), Width(font, current.ToString())));
                current.Clear();
            }
            // A word wider than the line is cut between letters.
            var rest = word;
            while (Width(font, rest) > limit && rest.Length > 1)
            {
                var cut = 1;
                while (cut < rest.Length && Width(font, rest[..(cut + 1)]) <= limit) cut++;
                lines.Add(new Line(rest[..cut], Width(font, rest[..cut])));
                rest = rest[cut..];
            }
            current.Append(rest);
        }
        lines.Add(new Line(current.ToString(), Width(font, current.ToString())));
    }

    /// <summary>The pen's travel over one line; a character the font lacks takes a space's room.</summary>
    public static int Width(PixelFont font, string line) => font.MeasureWidth(line);
}
