using System.Runtime.InteropServices;

namespace Quarrow.Engine.Content;

/// <summary>
/// A track's rendered samples as a cache entry: the 16-bit samples of one pass in the machine's own byte order (the
/// cache folder stays on one machine), keyed by the music file's bytes and the renderer's version.
/// </summary>
internal static class RenderedMusic
{
    /// <summary>
    /// The renderer's version. Raise it with any change that changes a rendered sample (the oscillators, envelopes,
    /// mixing, the sample rate), so the samples kept from before are rendered again.
    /// </summary>
    public const int RendererVersion = 1;

    private const string Maker = "music-pcm16";

    public static CacheKey Key(ReadOnlySpan<byte> source) => CacheKey.For(Maker, RendererVersion, source);

    public static byte[] Payload(short[] samples) => MemoryMarshal.AsBytes(samples.AsSpan()).ToArray();

    /// <summary>The samples of <paramref name="track"/> from a payload, or null when the payload is not one pass of it.</summary>
    public static short[]? Samples(MusicTrack track, ReadOnlySpan<byte> payload)
    {
        if (payload.Length != track.SampleCount * sizeof(short)) return null;
        var samples = new short[track.SampleCount];
        payload.CopyTo(MemoryMarshal.AsBytes(samples.AsSpan()));
        return samples;
    }
}
