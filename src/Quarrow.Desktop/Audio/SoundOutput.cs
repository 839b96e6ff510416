using Microsoft.Xna.Framework.Audio;
using Quarrow.Engine.Content;
using Quarrow.Engine.Diagnostics;

namespace Quarrow.Desktop.Audio;

/// <summary>
/// The sound device. Without one (no audio hardware, no driver) the game runs silent: every call does nothing and
/// the log says so once. Buffers are made once per clip; music is streamed.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    private readonly Dictionary<AudioClip, SoundEffect?> effects = new(ReferenceEqualityComparer.Instance);
    private readonly Log log;
    private float masterVolume = 1f;
    private bool muted;

    private SoundOutput(Log log, bool available)
    {
        this.log = log;
        Available = available;
    }

    public bool Available { get; }

    /// <summary>Where the device's troubles are written.</summary>
    public Log Log => log;

    /// <summary>Opens the device; must run before the window is made (the device starts with the game object).</summary>
    public static SoundOutput Open(Log log, bool wanted)
    {
        if (!wanted) return new SoundOutput(log, false);
        try
        {
            SoundEffect.Initialize();
            return new SoundOutput(log, true);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            log.Warning($"No audio device could be opened ({e.GetType().Name}: {e.Message}); the game runs silent.");
            return new SoundOutput(log, false);
        }
    }

    /// <summary>The listener volume (0..1).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Pcm.Volume(value);
            Apply();
        }
    }

    /// <summary>Silences everything without forgetting the volume (the window lost its focus).</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            muted = value;
            Apply();
        }
    }

    private void Apply()
    {
        if (Available) SoundEffect.MasterVolume = muted ? 0f : masterVolume;
    }

    /// <summary>The device buffer for a clip, made on first use; null when silent or the clip has no samples.</summary>
    public SoundEffect? EffectFor(AudioClip clip)
    {
        if (!Available || clip.Samples == null || clip.Samples.Length == 0) return null;
        if (effects.TryGetValue(clip, out var known)) return known;
        SoundEffect? effect = null;
        if (clip.SampleRate is < Pcm.MinSampleRate or > Pcm.MaxSampleRate)
        {
            log.Error($"The sound '{clip.Name}' has {clip.SampleRate} samples a second; the device takes {Pcm.MinSampleRate} to {Pcm.MaxSampleRate}.");
        }
        else
        {
            effect = new SoundEffect(Pcm.ToBytes(clip.Samples), clip.SampleRate, AudioChannels.Mono);
        }
        effects[clip] = effect;
        return effect;
    }

    /// <summary>A voice playing <paramref name="clip"/>, or null when silent.</summary>
    public Voice? Play(AudioClip clip, float pitch, float volume, bool loop)
    {
        if (!Available) return null;
        try
        {
            if (clip.IsMusic) return Voice.Stream(clip, pitch, volume, loop, (int)MathF.Round(clip.LoopStart * clip.SampleRate));
            var effect = EffectFor(clip);
            return effect == null ? null : Voice.Buffered(effect, pitch, volume, loop);
        }
        catch (InstancePlayLimitException)
        {
            // Hundreds of sounds at once: the newest is dropped, as a crowded mixer would.
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var e in effects.Values)
        {
            if (e is { IsDisposed: false }) e.Dispose();
        }
        effects.Clear();
    }
}
