/*
 * Wraps the notices to the picture's width, then draws the band and the centred lines in a batch
 * run it begins and ends itself, whereas InterfaceDrawer draws in its caller's run.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Window;

namespace Quarrow.Desktop.Drawing;

/// <summary>The program's own notices: lines at the top of the picture on a dark band, in the game's font.</summary>
internal sealed class NoticeDrawer
{
    private static readonly Color Band = new(12, 14, 24, 230);
    private static readonly Color Ink = new(255, 214, 120);

    private readonly FontCache fonts;
    private readonly AtlasPicture pixel;

    public NoticeDrawer(FontCache fonts, AtlasPicture pixel)
    {
        this.fonts = fonts;
        this.pixel = pixel;
    }

    public void Draw(DrawBatch batch, ScreenLayout layout, IReadOnlyList<string> notices)
    {
        if (notices.Count == 0 || fonts.For(null) is not { } atlas) return;
        // Cut to a whole number, so 2.7 gives 2; the floor of 1 keeps the division below from
        // dividing by zero.
        var scale = Math.Max(1, (int)layout.WorldScale);
        var margin = 4 * scale;
        // In font pixels, as TextLayout measures: a 640-wide picture at scale 2 gives (640 - 16) /
        // 2 = 312.
        var width = Math.Max(1, (layout.World.Width - 2 * margin) / scale);
        var lines = notices.SelectMany(n => TextLayout.Lines(atlas.Font, n, width)).ToList();
        var lineHeight = atlas.Font.LineHeight * scale;
        var band = new Rectangle(layout.World.X, layout.World.Y, layout.World.Width, lines.Count * lineHeight + 2 * margin);
        batch.Begin(SamplerState.PointClamp);
        batch.Draw(pixel, band, Band);
        for (var i = 0; i < lines.Count; i++)
        {
            // Integer division keeps each line's left edge on a whole pixel.
            var left = layout.World.X + (layout.World.Width - lines[i].Width * scale) / 2;
            atlas.DrawLine(batch, lines[i].Text, new Vector2(left, band.Y + margin + i * lineHeight), scale, Ink);
        }
        batch.End();
    }
}
