using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// Encodes 8-bit RGB or RGBA pixels, rows from the top down, as a PNG file: signature, header, one image chunk, end.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>The screen as an RGB PNG, packed fast: it is made while the game runs.</summary>
    public static byte[] Encode(ScreenPicture picture) =>
        Encode(picture.Width, picture.Height, picture.Rgb, alpha: false, CompressionLevel.Fastest);

    /// <summary>
    /// <paramref name="pixels"/> as a PNG of three bytes a pixel, or four with <paramref name="alpha"/>.
    /// </summary>
    public static byte[] Encode(int width, int height, byte[] pixels, bool alpha, CompressionLevel level)
    {
        var channels = alpha ? 4 : 3;
        if (pixels.Length != width * height * channels)
        {
            throw new ArgumentException($"A {width}x{height} picture of {channels} bytes a pixel holds {width * height * channels} bytes, not {pixels.Length}.", nameof(pixels));
        }
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = alpha ? (byte)6 : (byte)2; // RGBA or RGB
        Chunk(file, "IHDR", header);
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            var row = width * channels;
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(pixels, y * row, row);
            }
        }
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc ^ 0xFFFFFFFFu);
        s.Write(four);
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
