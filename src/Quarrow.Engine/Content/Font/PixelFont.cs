using System.Text;

namespace Quarrow.Engine.Content;

/// <summary>The game's bitmap font: glyphs by code point, one line height for every script, drawn at whole scales only.</summary>
public sealed class PixelFont : IAsset
{
    private readonly Dictionary<int, Glyph> _glyphs;

    /// <summary>A font of the given glyphs and line metrics.</summary>
    public PixelFont(string name, int lineHeight, int baseline, IEnumerable<Glyph> glyphs)
    {
        Name = name;
        LineHeight = lineHeight;
        Baseline = baseline;
        _glyphs = glyphs.ToDictionary(g => g.Codepoint);
    }

    /// <summary>The font's name from its file.</summary>
    public string Name { get; }

    /// <summary>Pixels from the top of one line to the top of the next.</summary>
    public int LineHeight { get; }

    /// <summary>Rows from the top of a line to the baseline (the row below the bottom of a capital letter).</summary>
    public int Baseline { get; }

    /// <summary>Every glyph by code point, the space included.</summary>
    public IReadOnlyDictionary<int, Glyph> Glyphs => _glyphs;

    /// <summary>Whether the font can draw the code point.</summary>
    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The glyph of a code point, or null when the font lacks it.</summary>
    public Glyph? Get(int codepoint) => _glyphs.TryGetValue(codepoint, out var g) ? g : null;

    /// <summary>The characters of <paramref name="text"/> the font cannot draw (line breaks and tabs are layout, not glyphs).</summary>
    public IEnumerable<Rune> Missing(string text) =>
        text.EnumerateRunes().Where(r => r.Value is not ('\n' or '\r' or '\t') && !Has(r.Value)).Distinct();

    /// <summary>Width in pixels of the widest line of <paramref name="text"/>; a missing glyph counts as a space.</summary>
    public int MeasureWidth(string text)
    {
        var space = Get(' ')?.Advance ?? 0;
        int widest = 0, pen = 0;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                widest = Math.Max(widest, pen);
                pen = 0;
                continue;
            }
            pen += Get(r.Value)?.Advance ?? space;
        }
        return Math.Max(widest, pen);
    }

    /// <summary>
    /// The font drawn bold: every glyph thickened one pixel to the right and one pixel wider in advance, so a
    /// heavier line keeps the same letter shapes and still never blurs at whole scales.
    /// </summary>
    public PixelFont Bold() => new(Name + " Bold", LineHeight, Baseline, _glyphs.Values.Select(g =>
    {
        if (g.Width == 0) return new Glyph(g.Codepoint, 0, 0, g.Top, g.Advance + 1, Array.Empty<bool>());
        var w = g.Width + 1;
        var pixels = new bool[w * g.Height];
        for (var y = 0; y < g.Height; y++)
        for (var x = 0; x < w; x++)
            pixels[y * w + x] = g[x, y] || g[x - 1, y];
        return new Glyph(g.Codepoint, w, g.Height, g.Top, g.Advance + 1, pixels);
    }));

    /// <summary>
    /// The font slanted: rows above the middle of the capitals move one pixel right, rows above the top of the
    /// capitals (accents) move two, so the slant reads without any half pixels.
    /// </summary>
    public PixelFont Italic()
    {
        var middle = Baseline - 4;
        var accents = Baseline - 7;
        return new PixelFont(Name + " Italic", LineHeight, Baseline, _glyphs.Values.Select(g =>
        {
            if (g.Width == 0) return g;
            var w = g.Width + 2;
            var pixels = new bool[w * g.Height];
            for (var y = 0; y < g.Height; y++)
            {
                var row = g.Top + y;
                var shift = row < accents ? 2 : row < middle ? 1 : 0;
                for (var x = 0; x < g.Width; x++)
                    if (g[x, y]) pixels[y * w + x + shift] = true;
            }
            return new Glyph(g.Codepoint, w, g.Height, g.Top, g.Advance, pixels);
        }));
    }

    public override string ToString() => Name;
}
