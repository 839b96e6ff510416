using Microsoft.Xna.Framework;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Drawing;

/// <summary>Draws a bordered picture over any rectangle: the corners keep their art at whole art pixels, the edges and the middle stretch.</summary>
internal static class NineSlice
{
    public static void Draw(DrawBatch batch, in AtlasPicture picture, Sprite sprite, Rectangle area, Color colour, float artPixel)
    {
        var b = sprite.Border;
        var k = MathF.Max(1f, MathF.Round(artPixel));
        // Borders never take more than half the rectangle.
        while (k > 1 && ((b.Left + b.Right) * k > area.Width || (b.Top + b.Bottom) * k > area.Height)) k--;
        int l = (int)(b.Left * k), r = (int)(b.Right * k), t = (int)(b.Top * k), bo = (int)(b.Bottom * k);
        int[] dx = { area.X, area.X + l, area.Right - r, area.Right };
        int[] dy = { area.Y, area.Y + t, area.Bottom - bo, area.Bottom };
        int[] sx = { 0, b.Left, sprite.Width - b.Right, sprite.Width };
        int[] sy = { 0, b.Top, sprite.Height - b.Bottom, sprite.Height };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dest = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (dest.Width > 0 && dest.Height > 0 && src.Width > 0 && src.Height > 0) batch.Draw(picture, dest, src, colour);
            }
        }
    }
}
