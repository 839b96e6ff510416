using System.Buffers.Binary;
using System.IO.Compression;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Platform;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Tests.Ads;

/// <summary>The share sheet as a test sees it: every file handed over, with its subject and text.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string Path, string Subject, string Text)> Shared { get; } = new();

    public void Share(string filePath, string subject, string text) => Shared.Add((filePath, subject, text));
}

/// <summary>
/// Stands in for the window's screen: at each read it notes what the player would see (which interface graphics are
/// on, the time scale) and returns a picture whose first pixel counts the reads.
/// </summary>
public sealed class WatchingScreenReader : IScreenReader
{
    private readonly Simulation sim;

    public WatchingScreenReader(Simulation sim) => this.sim = sim;

    public List<(HashSet<string> Showing, float TimeScale)> Reads { get; } = new();

    public ScreenPicture? ReadScreen()
    {
        var showing = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in sim.FindObjectsOfType<Graphic>())
        {
            if (g.Enabled) showing.Add(g.GameObject.Name);
        }
        Reads.Add((showing, sim.Time.TimeScale));
        var rgb = new byte[3 * 2 * 3];
        rgb[0] = (byte)Reads.Count;
        rgb[^1] = 200;
        return new ScreenPicture(3, 2, rgb);
    }
}

/// <summary>Reads back a PNG file this game wrote: its size, colour type and raw RGB rows.</summary>
public static class PngFile
{
    public static (int Width, int Height, byte ColorType, byte[] Rgb) Read(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        int width = 0, height = 0;
        byte colorType = 0;
        using var packed = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                colorType = data[9];
            }
            if (type == "IDAT") packed.Write(data);
            at += 12 + length;
        }
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (width * 3 + 1)]);
            Array.Copy(rows, y * (width * 3 + 1) + 1, rgb, y * width * 3, width * 3);
        }
        return (width, height, colorType, rgb);
    }
}
