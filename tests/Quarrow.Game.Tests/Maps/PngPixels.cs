/*
 * Decodes a PNG so that tests can compare a stored picture with freshly made pixels byte by byte.
 * Read walks the chunks, joins the compressed data, inflates it and then undoes each row's filter,
 * with Paeth as the predictor for filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quarrow.Game.Tests.Maps;

/// <summary>Reads an 8-bit RGBA, non-interlaced PNG (what the preview tool writes) into its pixels, every row filter undone.</summary>
internal static class PngPixels
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // The first 8 bytes are the signature. A chunk is a length, a type, the data and a
        // checksum, hence the step of 12 + length; the checksum is not compared.
        for (var pos = 8; pos + 8 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[9] != 6 || data[12] != 0) throw new InvalidDataException("not an 8-bit RGBA picture without interlacing");
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, so they are joined
                // before inflating.
                idat.Write(data);
            }
            pos += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * 4;
        // Each row has one filter byte ahead of its pixels.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var rgba = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                var v = raw[y * (stride + 1) + 1 + x];
                // Neighbours are taken from decoded output, 4 bytes being one pixel; outside the
                // picture they count as 0.
                int a = x >= 4 ? rgba[y * stride + x - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + x] : 0;
                int c = x >= 4 && y > 0 ? rgba[(y - 1) * stride + x - 4] : 0;
                // The cast wraps modulo 256, as the filters need: 200 + 100 gives 44.
                rgba[y * stride + x] = (byte)(filter switch
                {
                    0 => v,
                    1 => v + a,
                    2 => v + b,
                    3 => v + (a + b) / 2,
                    4 => v + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"row filter {filter}"),
                });
            }
        }
        return (width, height, rgba);
    }

    /// <summary>
    /// Ties go to a, then b. For a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and 6,
    /// so b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
