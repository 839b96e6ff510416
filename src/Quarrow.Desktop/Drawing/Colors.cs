using XnaColor = Microsoft.Xna.Framework.Color;

namespace Quarrow.Desktop.Drawing;

/// <summary>The game's straight-alpha colours as the premultiplied colours the drawing blends with.</summary>
internal static class Colors
{
    public static XnaColor Premultiplied(Quarrow.Engine.Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public static XnaColor Opaque(Quarrow.Engine.Color c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f));
}
