/*
 * Turns the text of a font file into a PixelFont in one pass over its meaningful lines. Decode
 * keeps at most one Bitmap open: a glyph or mark line opens it, rows of pixels are added to it,
 * and the next directive or the end of the text closes it. Closing turns a drawn glyph into a
 * Glyph through ToGlyph, while a mark stays a Bitmap for Compose to stamp onto base glyphs. Line
 * order therefore matters: height and baseline precede the first glyph, and a composed glyph can
 * use only what stands above it.
 */
using System.Globalization;
using System.Text;

namespace Quarrow.Engine.Content;

/// <summary>
/// Reads .font files: line metrics, glyphs drawn as rows of '#' and '.', accent marks, and glyphs composed of a base
/// glyph and a mark (see content/README.md).
/// </summary>
public static class PixelFontDecoder
{
    /// <summary>
    /// A line of one word outside this list is taken for a row of pixels, so a new directive
    /// belongs here as well as in the switch; otherwise its bare form is reported as a bad row.
    /// </summary>
    private static readonly string[] Directives = { "font", "height", "baseline", "space", "spacing", "glyph", "mark" };

    /// <summary>
    /// Collects the rows of a glyph or a mark until the next directive. Line keeps where it was
    /// opened, because a missing row or a bad fit shows only once it is closed.
    /// </summary>
    private sealed class Bitmap
    {
        public required string Label;
        public required int Line;
        /// <summary>
        /// Rows the bitmap reaches under the baseline; a negative number lifts it above.
        /// </summary>
        public int Below;
        public bool MarkBelow;
        /// <summary>
        /// Null leaves the advance to ToGlyph, which uses the width plus the font's spacing.
        /// </summary>
        public int? Advance;
        public readonly List<string> Rows = new();
        /// <summary>
        /// The first row sets the width; Decode rejects a later row of another length.
        /// </summary>
        public int Width => Rows.Count == 0 ? 0 : Rows[0].Length;
    }

    /// <summary>Decodes the text of a font file; faults throw <see cref="ContentFormatException"/> naming <paramref name="file"/> and the line.</summary>
    public static PixelFont Decode(string text, string file)
    {
        string? name = null;
        int? height = null, baseline = null;
        var space = 3;
        var spacing = 1;
        var glyphs = new Dictionary<int, Glyph>();
        var order = new List<int>();
        var marks = new Dictionary<string, Bitmap>(StringComparer.Ordinal);
        Bitmap? open = null;
        // Stays -1 while a mark or nothing is open, which is how Close tells a mark from a glyph;
        // code points are never negative.
        int openCode = -1;

        // Does nothing when no bitmap is open. A mark is only checked for rows here, since the
        // marks table has held the same object since its 'mark' line.
        void Close()
        {
            if (open == null) return;
            if (openCode >= 0)
            {
                if (open.Rows.Count == 0) throw new ContentFormatException(file, open.Line, $"Glyph {open.Label} has no rows.");
                glyphs[openCode] = ToGlyph(openCode, open, Metrics(), spacing, file);
            }
            else if (open.Rows.Count == 0) throw new ContentFormatException(file, open.Line, $"Mark '{open.Label}' has no rows.");
            open = null;
            openCode = -1;
        }

        (int Height, int Baseline) Metrics() => (height ?? 0, baseline ?? 0);

        foreach (var line in ContentLines.Read(text, file))
        {
            var w = line.Words;
            if (w.Length == 1 && !Directives.Contains(w[0]))
            {
                if (open == null) throw line.Error("Pixel rows must follow a 'glyph' or 'mark' line.");
                // Finds the first character that is neither '#' nor '.'; a good row gives an empty
                // search set and so -1. For "#.x#" the index is 2, reported as column 3.
                var bad = w[0].IndexOfAny(w[0].Where(c => c is not ('#' or '.')).Take(1).ToArray());
                if (bad >= 0) throw line.Error($"Rows hold only '#' and '.'; found '{w[0][bad]}' at column {bad + 1} of {open.Label}.");
                if (open.Rows.Count > 0 && w[0].Length != open.Width)
                    throw line.Error($"Row of {open.Label} is {w[0].Length} pixels wide; its rows are {open.Width}.");
                open.Rows.Add(w[0]);
                continue;
            }
            // Closing comes before the directive takes effect, so a 'spacing' line changes only
            // the glyphs after it, and a glyph just drawn is already stored when the next line
            // composes from it.
            Close();
            switch (w[0])
            {
                case "font":
                    line.Arguments(w, 1, 1, "a name");
                    name = w[1];
                    break;
                case "height":
                    line.Arguments(w, 1, 1, "the line height in pixels");
                    height = Pixels(line, w[1], "height");
                    break;
                case "baseline":
                    line.Arguments(w, 1, 1, "rows from the top of a line to the baseline");
                    baseline = Pixels(line, w[1], "baseline");
                    break;
                case "space":
                    line.Arguments(w, 1, 1, "the advance of a space in pixels");
                    space = Pixels(line, w[1], "space");
                    break;
                case "spacing":
                    line.Arguments(w, 1, 1, "blank columns after each glyph");
                    spacing = Pixels(line, w[1], "spacing");
                    break;
                case "mark":
                    line.Arguments(w, 1, 2, "a name and, for a mark under the letter, 'below'");
                    if (marks.ContainsKey(w[1])) throw line.Error($"Mark '{w[1]}' is defined twice.");
                    if (w.Length > 2 && w[2] != "below") throw line.Error($"Unknown mark placement '{w[2]}'; only 'below' may follow the name.");
                    open = new Bitmap { Label = w[1], Line = line.Number, MarkBelow = w.Length > 2 };
                    marks.Add(w[1], open);
                    break;
                case "glyph":
                    if (height == null || baseline == null) throw line.Error("'height' and 'baseline' come before the first glyph.");
                    if (w.Length < 2) throw line.Error("'glyph' expects a character or U+XXXX.");
                    var code = Codepoint(line, w[1]);
                    if (glyphs.ContainsKey(code) || openCode == code) throw line.Error($"Glyph {Label(code)} is defined twice.");
                    order.Add(code);
                    if (w.Length > 2 && w[2] == "=")
                    {
                        // From the first composed glyph on the space is settled: a later 'space'
                        // line no longer changes its advance.
                        glyphs.TryAdd(' ', SpaceGlyph(space)); // so other spaces can be composed from it
                        glyphs[code] = Compose(line, w, code, glyphs, marks, Metrics(), spacing);
                        break;
                    }
                    open = new Bitmap { Label = Label(code), Line = line.Number };
                    openCode = code;
                    ReadOptions(line, w, open);
                    break;
                default:
                    throw line.Error($"Unknown line '{w[0]}'. Expected font, height, baseline, space, spacing, mark, glyph or a row of '#' and '.'.");
            }
        }
        // The last bitmap has no directive after it to close it.
        Close();
        if (name == null) throw new ContentFormatException(file, 0, "The font has no 'font NAME' line.");
        if (height == null || baseline == null) throw new ContentFormatException(file, 0, "The font needs 'height' and 'baseline'.");
        glyphs.TryAdd(' ', SpaceGlyph(space));
        return new PixelFont(name, height.Value, baseline.Value, glyphs.Values);
    }

    /// <summary>A measure in pixels; kept within <see cref="FontLimits.MaxPixels"/> so glyph sizes cannot overflow or fill memory.</summary>
    private static int Pixels(ContentLine line, string word, string what)
    {
        var v = line.Integer(word, what);
        if (v is < -FontLimits.MaxPixels or > FontLimits.MaxPixels) throw line.Error($"{what} lies between -{FontLimits.MaxPixels} and {FontLimits.MaxPixels} pixels, not {word}.");
        return v;
    }

    private static Glyph SpaceGlyph(int advance) => new(' ', 0, 0, 0, advance, Array.Empty<bool>());

    /// <summary>
    /// Options are pairs of a name and a number from the third word on, as in "glyph g below 2
    /// advance 6"; a repeated option keeps its last number.
    /// </summary>
    private static void ReadOptions(ContentLine line, string[] w, Bitmap b)
    {
        for (var i = 2; i < w.Length; i += 2)
        {
            if (i + 1 >= w.Length) throw line.Error($"'{w[i]}' needs a number after it.");
            switch (w[i])
            {
                case "below":
                    b.Below = Pixels(line, w[i + 1], "below");
                    break;
                case "advance":
                    b.Advance = Pixels(line, w[i + 1], "advance");
                    break;
                default:
                    throw line.Error($"Unknown glyph option '{w[i]}'. Expected below or advance.");
            }
        }
    }

    private static Glyph ToGlyph(int code, Bitmap b, (int Height, int Baseline) m, int spacing, string file)
    {
        var pixels = new bool[b.Width * b.Rows.Count];
        for (var y = 0; y < b.Rows.Count; y++)
        for (var x = 0; x < b.Width; x++)
            pixels[y * b.Width + x] = b.Rows[y][x] == '#';
        // The bottom is anchored to the baseline: with baseline 8, below 2 and 7 rows, top is 3
        // and the glyph covers rows 3 to 9, which needs a height of at least 10.
        var top = m.Baseline + b.Below - b.Rows.Count;
        if (top < 0 || top + b.Rows.Count > m.Height)
            throw new ContentFormatException(file, b.Line, $"Glyph {b.Label} does not fit in the line: it reaches rows {top}..{top + b.Rows.Count - 1} of 0..{m.Height - 1}.");
        return new Glyph(code, b.Width, b.Rows.Count, top, b.Advance ?? b.Width + spacing, pixels);
    }

    /// <summary>"glyph é = e acute [shift N]": the base's pixels with the mark centred above (or below) it.</summary>
    private static Glyph Compose(ContentLine line, string[] w, int code, Dictionary<int, Glyph> glyphs, Dictionary<string, Bitmap> marks, (int Height, int Baseline) m, int spacing)
    {
        if (w.Length < 4) throw line.Error("A composed glyph is 'glyph X = BASE [MARK] [shift N]'.");
        var baseCode = Codepoint(line, w[3]);
        if (!glyphs.TryGetValue(baseCode, out var g)) throw line.Error($"Base glyph {Label(baseCode)} is not defined above this line.");
        Bitmap? mark = null;
        var shift = 0;
        for (var i = 4; i < w.Length; i++)
        {
            if (w[i] == "shift" && i + 1 < w.Length)
            {
                shift = Pixels(line, w[++i], "shift");
                continue;
            }
            // A second mark is refused by the first test, and a 'shift' with no word after it ends
            // up here as a mark name.
            if (mark != null || !marks.TryGetValue(w[i], out mark)) throw line.Error($"Unknown mark '{w[i]}'.");
        }
        // Without a mark the new code point gets the base's shape and advance, with its own pixel
        // array; a shift has no effect.
        if (mark == null)
            return new Glyph(code, g.Width, g.Height, g.Top, g.Advance, (bool[])g.Pixels.Clone());

        // Columns count from the base's left edge: a 3-wide mark on a 5-wide base starts at 1, a
        // 5-wide mark on a 3-wide base at -1.
        var mx = (g.Width - mark.Width) / 2 + shift;
        int my;
        if (mark.MarkBelow) my = m.Baseline;
        else
        {
            var inkTop = g.Top + FirstInkRow(g);
            my = inkTop - 1 - mark.Rows.Count; // one blank row between mark and letter where the line has room
            if (my < 0) my = inkTop - mark.Rows.Count;
            // With ink starting at row 1, a two-row mark gives -2, then -1, then 0 here, so its
            // lower row shares the letter's top row.
            if (my < 0) my = 0;
        }
        // The new bitmap is the smallest box around both. For the 5-wide mark on a 3-wide base,
        // left is -1 and right 4, so the width is 5 and the letter moves one column right inside
        // it.
        var left = Math.Min(0, mx);
        var right = Math.Max(g.Width, mx + mark.Width);
        var top = Math.Min(g.Top, my);
        var bottom = Math.Max(g.Top + g.Height, my + mark.Rows.Count);
        if (bottom > m.Height) throw line.Error($"Glyph {Label(code)} does not fit in the line with mark '{mark.Label}'.");
        var width = right - left;
        var height = bottom - top;
        var pixels = new bool[width * height];
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
            if (g[x, y]) pixels[(g.Top + y - top) * width + (x - left)] = true;
        for (var y = 0; y < mark.Rows.Count; y++)
        for (var x = 0; x < mark.Width; x++)
            if (mark.Rows[y][x] == '#') pixels[(my + y - top) * width + (mx + x - left)] = true;
        // The advance grows by the columns the mark added, so the gap after the glyph stays as the
        // base had it.
        return new Glyph(code, width, height, top, g.Advance + (width - g.Width), pixels);
    }

    /// <summary>
    /// Skips blank rows at the top of the bitmap, so a mark is placed from the visible letter. A
    /// glyph with no ink gives its height.
    /// </summary>
    private static int FirstInkRow(Glyph g)
    {
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < g.Width; x++)
            if (g[x, y]) return y;
        return g.Height;
    }

    /// <summary>
    /// Accepts "U+00E9" or the character itself. A U+ form that is not a valid scalar value, such
    /// as U+D800, falls through and is refused as several characters; so is a letter typed with a
    /// separate combining accent.
    /// </summary>
    private static int Codepoint(ContentLine line, string word)
    {
        if (word.Length > 2 && word.StartsWith("U+", StringComparison.Ordinal)
            && int.TryParse(word.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var cp) && Rune.IsValid(cp))
            return cp;
        var runes = word.EnumerateRunes().ToArray();
        if (runes.Length != 1) throw line.Error($"'{word}' is not one character (write U+XXXX for a code point).");
        return runes[0].Value;
    }

    /// <summary>
    /// Needs a valid code point, as Codepoint returns, because ConvertFromUtf32 throws on
    /// surrogates.
    /// </summary>
    private static string Label(int code) => $"'{char.ConvertFromUtf32(code)}' (U+{code:X4})";
}
