namespace Quarrow.Desktop.Audio;

/// <summary>Sample conversions for the sound device, which takes 16-bit signed little-endian bytes.</summary>
internal static class Pcm
{
    public const int MinSampleRate = 8000;
    public const int MaxSampleRate = 48000;

    public static byte[] ToBytes(ReadOnlySpan<short> samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            bytes[2 * i] = (byte)s;
            bytes[2 * i + 1] = (byte)(s >> 8);
        }
        return bytes;
    }

    /// <summary>The device's pitch is in octaves; the game gives a speed factor (2 plays an octave up, twice as fast).</summary>
    public static float PitchToOctaves(float factor)
    {
        if (!(factor > 0f) || float.IsInfinity(factor)) return 0f;
        // The device accepts one octave either way; a factor beyond that plays at the nearest it can.
        return Math.Clamp(MathF.Log2(factor), -1f, 1f);
    }

    /// <summary>Volume for the device, which rejects anything outside 0..1.</summary>
    public static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
