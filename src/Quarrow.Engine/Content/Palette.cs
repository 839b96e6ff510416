using System.Globalization;

namespace Quarrow.Engine.Content;

/// <summary>One colour of the palette: the character that stands for it in sprite grids, its value and its name.</summary>
public readonly record struct PaletteEntry(char Code, byte R, byte G, byte B, string Name);

/// <summary>
/// The game's one limited palette. Every sprite grid is written in its one-character codes, so everything drawn
/// belongs together. Codes are upper-case letters and digits; '.' is always transparent.
/// </summary>
public sealed class Palette
{
    /// <summary>Most colours one palette may hold.</summary>
    public const int MaxColours = 32;
    /// <summary>The grid character of a transparent pixel; never a palette code.</summary>
    public const char Transparent = '.';

    private readonly Dictionary<char, PaletteEntry> _byCode;

    private Palette(IReadOnlyList<PaletteEntry> entries)
    {
        Entries = entries;
        _byCode = entries.ToDictionary(e => e.Code);
    }

    /// <summary>The colours in file order.</summary>
    public IReadOnlyList<PaletteEntry> Entries { get; }

    /// <summary>The colour a grid character stands for, if the palette has it.</summary>
    public bool TryGet(char code, out PaletteEntry entry) => _byCode.TryGetValue(code, out entry);

    /// <summary>The colour a grid character stands for; throws for an unknown code.</summary>
    public PaletteEntry this[char code] => _byCode.TryGetValue(code, out var e) ? e : throw new KeyNotFoundException($"The palette has no colour '{code}'.");

    /// <summary>The colour with the given name (such as "outline"); throws when there is none.</summary>
    public PaletteEntry ByName(string name) => Entries.FirstOrDefault(e => e.Name == name) is { Name: not null } e
        ? e
        : throw new KeyNotFoundException($"The palette has no colour named '{name}'.");

    /// <summary>Whether a character may be a colour code: an upper-case letter or a digit.</summary>
    public static bool IsValidCode(char c) => c is >= 'A' and <= 'Z' or >= '0' and <= '9';

    /// <summary>Reads "CODE RRGGBB name" lines.</summary>
    public static Palette Parse(string text, string file)
    {
        var entries = new List<PaletteEntry>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in ContentLines.Read(text, file))
        {
            var w = line.Words;
            if (w.Length != 3) throw line.Error("A colour line is 'CODE RRGGBB name'.");
            if (w[0].Length != 1 || !IsValidCode(w[0][0])) throw line.Error($"'{w[0]}' is not a colour code (one upper-case letter or digit).");
            var code = w[0][0];
            if (entries.Any(e => e.Code == code)) throw line.Error($"Colour code '{code}' is defined twice.");
            if (!names.Add(w[2])) throw line.Error($"Colour name '{w[2]}' is defined twice.");
            var hex = w[1].TrimStart('#');
            if (hex.Length != 6 || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
                throw line.Error($"'{w[1]}' is not a colour (RRGGBB).");
            entries.Add(new PaletteEntry(code, (byte)(v >> 16), (byte)(v >> 8), (byte)v, w[2]));
            if (entries.Count > MaxColours) throw line.Error($"A palette holds at most {MaxColours} colours.");
        }
        if (entries.Count == 0) throw new ContentFormatException(file, 0, "The palette has no colours.");
        return new Palette(entries);
    }
}
