using Microsoft.Xna.Framework.Graphics;
using Quarrow.Engine.Content;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Drawing;

/// <summary>The glyph texture of each font, made on first use; an empty font reference means the game's default font.</summary>
internal sealed class FontCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<string, FontAtlas?> atlases = new(StringComparer.Ordinal);

    public FontCache(GraphicsDevice device) => this.device = device;

    /// <summary>Where fonts come from; without content nothing can be written.</summary>
    public ContentAssets? Assets { get; set; }

    public FontAtlas? For(Font? font)
    {
        var name = font?.Name ?? ContentAssets.DefaultFontPath;
        if (atlases.TryGetValue(name, out var known)) return known;
        var loaded = font as LoadedFont ?? Assets?.FontAt(name);
        if (loaded == null && Assets == null) return null;
        var atlas = loaded == null ? null : new FontAtlas(device, loaded.Pixels);
        atlases[name] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a?.Dispose();
        atlases.Clear();
    }
}
