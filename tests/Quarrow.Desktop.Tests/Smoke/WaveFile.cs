/*
 * Turns the bytes of a RIFF/WAVE file into one array of floats and measures loudness and single
 * tones in it. Read walks the chunks, keeps the fields of "fmt " and hands the first "data" chunk
 * to Decode, so the format has to come before the sound. Decode averages the channels of each
 * frame into one sample. Rms and ToneLevel take a stretch in seconds and get their sample indexes
 * from Range, which cuts it to what the file holds.
 */
namespace Quarrow.Desktop.Tests.Smoke;

/// <summary>
/// A captured sound file read into mono float samples. Takes 16-bit PCM and 32-bit float, plain or extensible, and a
/// data chunk whose length was never filled in (the capture driver leaves it open until the device closes).
/// </summary>
internal sealed class WaveFile
{
    private WaveFile(int sampleRate, float[] mono)
    {
        SampleRate = sampleRate;
        Mono = mono;
    }

    public int SampleRate { get; }
    public float[] Mono { get; }
    public double Seconds => Mono.Length / (double)SampleRate;

    public static WaveFile Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || ReadTag(bytes, 0) != "RIFF" || ReadTag(bytes, 8) != "WAVE") throw new InvalidDataException($"{path} is not a wave file.");
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var tag = ReadTag(bytes, pos);
            var size = BitConverter.ToUInt32(bytes, pos + 4);
            var body = pos + 8;
            if (tag == "fmt ")
            {
                format = BitConverter.ToUInt16(bytes, body);
                channels = BitConverter.ToUInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToUInt16(bytes, body + 14);
                // In the extensible form the real format code is the first two bytes of the
                // sub-format GUID, 24 bytes into the chunk.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(bytes, body + 24);
            }
            else if (tag == "data")
            {
                // An open or overlong size means all bytes up to the end of the file: body 44 in a
                // file of 1044 bytes with size 4000 gives 1000.
                var length = size == uint.MaxValue || body + size > bytes.Length ? bytes.Length - body : (int)size;
                return new WaveFile(rate, Decode(bytes.AsSpan(body, length), format, channels, bits));
            }
            // Chunks start on even offsets, so a body of 5 bytes is followed by one pad byte and
            // the step is 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data.");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, int format, int channels, int bits)
    {
        var frameBytes = channels * bits / 8;
        if (frameBytes == 0) throw new InvalidDataException("The wave file has no channels.");
        // Whole division drops a cut-off last frame: 10 bytes of 16-bit stereo, 4 bytes a frame,
        // give 2 frames.
        var frames = data.Length / frameBytes;
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            float sum = 0;
            for (var c = 0; c < channels; c++)
            {
                var at = f * frameBytes + c * bits / 8;
                sum += (format, bits) switch
                {
                    (1, 16) => BitConverter.ToInt16(data.Slice(at, 2)) / 32768f,
                    (3, 32) => BitConverter.ToSingle(data.Slice(at, 4)),
                    _ => throw new InvalidDataException($"Wave format {format} with {bits} bits is not read here."),
                };
            }
            mono[f] = sum / channels;
        }
        return mono;
    }

    private static string ReadTag(byte[] b, int at) => System.Text.Encoding.ASCII.GetString(b, at, 4);

    /// <summary>Root-mean-square level of the samples from <paramref name="start"/> seconds for <paramref name="length"/> seconds.</summary>
    public double Rms(double start, double length)
    {
        var (from, to) = Range(start, length);
        double sum = 0;
        for (var i = from; i < to; i++) sum += Mono[i] * (double)Mono[i];
        return to > from ? Math.Sqrt(sum / (to - from)) : 0;
    }

    /// <summary>Strength of one frequency in a stretch of the sound (Goertzel), as an amplitude 0..1.</summary>
    public double ToneLevel(double frequency, double start, double length)
    {
        var (from, to) = Range(start, length);
        var w = 2 * Math.PI * frequency / SampleRate;
        var coeff = 2 * Math.Cos(w);
        double s1 = 0, s2 = 0;
        for (var i = from; i < to; i++)
        {
            var s0 = Mono[i] + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - coeff * s1 * s2;
        var n = to - from;
        // A tone of amplitude A over n samples gives a magnitude near A * n / 2, so 2 / n brings
        // it back to A. Max keeps a tiny negative rounding error out of the root.
        return n > 0 ? 2 * Math.Sqrt(Math.Max(0, power)) / n : 0;
    }

    private (int, int) Range(double start, double length)
    {
        var from = Math.Clamp((int)(start * SampleRate), 0, Mono.Length);
        // The lower bound is from, so a negative length gives an empty stretch, for which both
        // measures return 0.
        var to = Math.Clamp((int)((start + length) * SampleRate), from, Mono.Length);
        return (from, to);
    }
}
