using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Drawing;

/// <summary>The glyphs of each font, placed on first use; an empty font reference means the game's default font.</summary>
internal sealed class FontCache
{
    private readonly SpriteAtlas atlas;
    private readonly Dictionary<(string, FontStyle), FontAtlas?> atlases = new();

    /// <summary>The fonts' letters go into <paramref name="atlas"/>, beside the sprites they are drawn with.</summary>
    public FontCache(SpriteAtlas atlas) => this.atlas = atlas;

    /// <summary>Where fonts come from; without content nothing can be written.</summary>
    public ContentAssets? Assets { get; set; }

    /// <summary>The glyphs of <paramref name="font"/> in <paramref name="style"/>: the font's own bold and slanted cuts.</summary>
    public FontAtlas? For(Font? font, FontStyle style = FontStyle.Normal)
    {
        var name = font?.Name ?? Assets?.DefaultFont;
        if (name == null) return null;
        if (atlases.TryGetValue((name, style), out var known)) return known;
        var loaded = font as LoadedFont ?? Assets?.FontAt(name);
        if (loaded == null && Assets == null) return null;
        var glyphs = loaded == null ? null : new FontAtlas(atlas, Styled(loaded.Pixels, style));
        atlases[(name, style)] = glyphs;
        return glyphs;
    }

    private static PixelFont Styled(PixelFont font, FontStyle style)
    {
        if (style.HasFlag(FontStyle.Bold)) font = font.Bold();
        if (style.HasFlag(FontStyle.Italic)) font = font.Italic();
        return font;
    }
}
