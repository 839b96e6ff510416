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

    public override string ToString() => Name;
}
