using System.Numerics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Quarrow.Desktop.Window;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quarrow.Desktop.Drawing;

/// <summary>
/// Draws the interface canvases over the picture: images (plain, nine-slice, filled) and texts, in the interface's
/// drawing order. Art pixels of the interface are as large as the world's, so panels and letters match the game.
/// </summary>
internal sealed class InterfaceDrawer
{
    private readonly TextureCache textures;
    private readonly FontCache fonts;
    private readonly AtlasPicture pixel;
    private readonly List<Graphic> ordered = new();
    /// <summary>The rasterizer state of the run the interface is drawn in: the interface belongs to the picture, so a panel waiting off its edge must not show on the black bars.</summary>
    public static readonly RasterizerState ClipToPicture = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly System.Numerics.Vector3[] corners = new System.Numerics.Vector3[4];

    public InterfaceDrawer(TextureCache textures, FontCache fonts)
    {
        this.textures = textures;
        this.fonts = fonts;
        pixel = textures.Pixel;
    }

    /// <summary>Draws into a run of <paramref name="batch"/> the caller has begun with <see cref="ClipToPicture"/> and the picture's scissor.</summary>
    public void Draw(DrawBatch batch, InterfaceSystem ui, ScreenLayout layout)
    {
        ui.LayoutAll();
        ui.CollectInDrawingOrder(ordered);
        if (ordered.Count == 0) return;
        var artPixel = MathF.Max(1f, MathF.Floor(layout.WorldScale));
        foreach (var g in ordered)
        {
            if (g.Rect is not { } rect) continue;
            var area = WindowArea(rect, layout);
            if (area.Width <= 0 || area.Height <= 0) continue;
            switch (g)
            {
                case Image image:
                    DrawImage(batch, image, area, artPixel);
                    break;
                case TextField text:
                    DrawText(batch, text, area, layout);
                    break;
            }
        }
        DrawSelection(batch, ui, layout, artPixel);
    }

    // The frame round the selected element, on top: the one sign, on every panel, of where the keys and the pad are.
    private void DrawSelection(DrawBatch batch, InterfaceSystem ui, ScreenLayout layout, float artPixel)
    {
        if (ui.ShownSelection?.GetComponent<RectTransform>() is not { } rect) return;
        var area = WindowArea(rect, layout);
        var grow = (int)(2 * artPixel);
        area.Inflate(grow, grow);
        if (ui.SelectionFrame is { } frame && textures.For(frame) is { } texture && !frame.Border.IsEmpty)
        {
            NineSlice.Draw(batch, texture, frame, area, Color.White, artPixel);
            return;
        }
        var t = (int)artPixel;
        var lamp = new Color(0xf4, 0xc4, 0x30);
        batch.Draw(pixel, new Rectangle(area.X, area.Y, area.Width, t), lamp);
        batch.Draw(pixel, new Rectangle(area.X, area.Bottom - t, area.Width, t), lamp);
        batch.Draw(pixel, new Rectangle(area.X, area.Y, t, area.Height), lamp);
        batch.Draw(pixel, new Rectangle(area.Right - t, area.Y, t, area.Height), lamp);
    }

    /// <summary>The rectangle in window pixels (y down) from its screen-space corners (picture pixels, y up).</summary>
    private Rectangle WindowArea(RectTransform rect, ScreenLayout layout)
    {
        rect.GetWorldCorners(corners);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            maxX = MathF.Max(maxX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxY = MathF.Max(maxY, c.Y);
        }
        var left = (int)MathF.Round(layout.World.X + minX);
        var right = (int)MathF.Round(layout.World.X + maxX);
        var top = (int)MathF.Round(layout.World.Bottom - maxY);
        var bottom = (int)MathF.Round(layout.World.Bottom - minY);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private void DrawImage(DrawBatch batch, Image image, Rectangle area, float artPixel)
    {
        // A button's own image shows its state: the selection the keys and pad move, the mouse's hover, a press.
        var tint = image.GetComponent<Selectable>()?.Tint ?? Engine.Color.White;
        var c = image.Color;
        var colour = Colors.Premultiplied(new Engine.Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        if (!image.TryGetFilledPart(out var min, out var max))
        {
            // A radial fill is shown as a bar of the same fraction: round gauges are not drawn by this program.
            min = System.Numerics.Vector2.Zero;
            max = new System.Numerics.Vector2(image.FillAmount, 1f);
        }
        var shown = new Rectangle(
            area.X + (int)MathF.Round(area.Width * min.X),
            area.Y + (int)MathF.Round(area.Height * (1f - max.Y)),
            (int)MathF.Round(area.Width * (max.X - min.X)),
            (int)MathF.Round(area.Height * (max.Y - min.Y)));
        if (shown.Width <= 0 || shown.Height <= 0) return;
        if (image.Sprite is not { } sprite || textures.For(sprite) is not { } texture)
        {
            batch.Draw(pixel, shown, colour);
            return;
        }
        if (image.Type == ImageType.Sliced && !sprite.Border.IsEmpty)
        {
            NineSlice.Draw(batch, texture, sprite, area, colour, artPixel);
            return;
        }
        var source = new Rectangle(
            (int)MathF.Round(sprite.Width * min.X),
            (int)MathF.Round(sprite.Height * (1f - max.Y)),
            Math.Max(1, (int)MathF.Round(sprite.Width * (max.X - min.X))),
            Math.Max(1, (int)MathF.Round(sprite.Height * (max.Y - min.Y))));
        if (image.PreserveAspect) shown = Fit(shown, sprite.Width / (float)sprite.Height);
        batch.Draw(texture, shown, source, colour);
    }

    private static Rectangle Fit(Rectangle r, float aspect)
    {
        var w = r.Width;
        var h = (int)MathF.Round(w / aspect);
        if (h > r.Height)
        {
            h = r.Height;
            w = (int)MathF.Round(h * aspect);
        }
        return new Rectangle(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    private void DrawText(DrawBatch batch, TextField text, Rectangle area, ScreenLayout layout)
    {
        if (string.IsNullOrEmpty(text.Text) || fonts.For(text.Font, text.FontStyle) is not { } atlas) return;
        var font = atlas.Font;
        // The canvas scales its objects to the screen, so the world scale turns reference units into window pixels.
        var scale = LetterSize.For(text.FontSize * MathF.Abs(text.Transform.LossyScale.Y), font.LineHeight, layout.WorldScale);
        var lines = TextLayout.Lines(font, text.Text, text.WrapLines ? Math.Max(1, (int)(area.Width / scale)) : null);
        var lineHeight = font.LineHeight * scale;
        var blockHeight = lines.Count * lineHeight;
        var anchor = text.Alignment.Fraction();
        var top = MathF.Round(area.Y + (1f - anchor.Y) * (area.Height - blockHeight));
        var colour = Colors.Premultiplied(text.Color);
        for (var i = 0; i < lines.Count; i++)
        {
            var width = lines[i].Width * scale;
            var left = MathF.Round(area.X + anchor.X * (area.Width - width));
            atlas.DrawLine(batch, lines[i].Text, new XnaVector2(left, top + i * lineHeight), scale, colour);
        }
    }
}
