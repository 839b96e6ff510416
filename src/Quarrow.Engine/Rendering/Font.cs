namespace Quarrow.Engine.Rendering;

/// <summary>
/// A font by name ("fonts/QuarrowFont"). The engine only carries the reference; the program turns the font's glyphs
/// into pictures and measures text with them. Loaders may derive from it to carry the glyph data.
/// </summary>
public class Font : IAsset
{
    /// <summary>A font known by its resource path.</summary>
    public Font(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}
