using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Drawing;

/// <summary>The glyph texture of each font, made on first use; an empty font reference means the game's default font.</summary>
internal sealed class FontCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<(string, FontStyle), FontAtlas?> atlases = new();

    public FontCache(GraphicsDevice device) => this.device = device;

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
        var atlas = loaded == null ? null : new FontAtlas(device, Styled(loaded.Pixels, style));
        atlases[(name, style)] = atlas;
        return atlas;
    }

    private static PixelFont Styled(PixelFont font, FontStyle style)
    {
        if (style.HasFlag(FontStyle.Bold)) font = font.Bold();
        if (style.HasFlag(FontStyle.Italic)) font = font.Italic();
        return font;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a?.Dispose();
        atlases.Clear();
    }
}
