using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Quarrow.Desktop.Window;

/// <summary>Saves what the window shows as a PNG file; called after drawing, before the picture is presented.</summary>
internal static class ScreenshotWriter
{
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // The back buffer may hold alpha below one where blending wrote it; the saved picture is what the player sees.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var texture = new Texture2D(device, w, h);
        texture.SetData(pixels);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = full + ".tmp";
        using (var stream = File.Create(temp))
        {
            texture.SaveAsPng(stream, w, h);
        }
        File.Move(temp, full, overwrite: true);
    }
}
