using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Audio;

/// <summary>
/// Keeps the device's mix from ever reaching full scale, however many sounds play at once. The device adds its voices
/// up and cuts off whatever passes full scale, which crackles; so every voice is turned down by one shared factor as
/// soon as the loudest the voices could still add up to, each at its volume from where it now is in its clip, would
/// pass <see cref="Ceiling"/>. A shot's loud start is over within a few hundredths of a second, so a crowd of sounds
/// turns the rest down only for as long as it is loud.
/// </summary>
internal sealed class MixHeadroom
{
    /// <summary>
    /// The loudest the mix may get. It stays under full scale by a margin for what the device adds: its resampling
    /// (a voice at another pitch can overshoot its own peaks a little) and the few milliseconds it takes to bring a
    /// changed volume in.
    /// </summary>
    public const float Ceiling = 0.8f;

    /// <summary>Length of the stretches a clip's loudness is kept in, in seconds.</summary>
    public const double BlockSeconds = 0.01;

    /// <summary>
    /// Seconds a voice is taken to be behind where the clock says: the device starts a voice a little after it is
    /// asked to, and a voice judged too far on would seem quieter than it is.
    /// </summary>
    public const double Lag = 0.05;

    private readonly Dictionary<AudioClip, float[]> tails = new(ReferenceEqualityComparer.Instance);

    /// <summary>The loudest sample of <paramref name="clip"/> from <paramref name="secondsIn"/> (at its own speed) to its end, 0..1; a looping clip can come round to any of them.</summary>
    public float PeakFrom(AudioClip clip, double secondsIn, bool loop)
    {
        var tail = TailOf(clip);
        if (tail.Length == 0) return 0f;
        if (loop) return tail[0];
        var block = (int)Math.Floor(Math.Max(0.0, secondsIn - Lag) / BlockSeconds);
        return block < tail.Length ? tail[block] : 0f;
    }

    /// <summary>
    /// The factor every voice's volume is multiplied by: 1 while the voices' loudest possible sum stays under the
    /// ceiling, otherwise just enough below 1 to bring it there.
    /// </summary>
    public float Gain(IEnumerable<(AudioClip Clip, float Volume, double SecondsIn, bool Loop)> voices)
    {
        var sum = 0.0;
        foreach (var v in voices) sum += Pcm.Volume(v.Volume) * PeakFrom(v.Clip, v.SecondsIn, v.Loop);
        return sum > Ceiling ? (float)(Ceiling / sum) : 1f;
    }

    // For every stretch of the clip, the loudest sample from there to the end.
    private float[] TailOf(AudioClip clip)
    {
        if (tails.TryGetValue(clip, out var known)) return known;
        var samples = clip.Samples ?? Array.Empty<short>();
        var size = Math.Max(1, (int)Math.Round(BlockSeconds * clip.SampleRate));
        var tail = new float[(samples.Length + size - 1) / size];
        var loudest = 0f;
        for (var b = tail.Length - 1; b >= 0; b--)
        {
            var end = Math.Min(samples.Length, (b + 1) * size);
            for (var i = b * size; i < end; i++) loudest = MathF.Max(loudest, Math.Abs(samples[i] / 32768f));
            tail[b] = loudest;
        }
        tails[clip] = tail;
        return tail;
    }
}
