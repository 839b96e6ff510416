using Microsoft.Xna.Framework.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Audio;

/// <summary>One sound being played on the device: a buffered effect, or music streamed in short blocks.</summary>
internal sealed class Voice : IDisposable
{
    // About 0.19 s a block at 44100 samples a second; three queued ride out a stall of half a second (a scene load).
    private const int BlockSamples = 8192;
    private const int BlocksAhead = 3;

    private readonly SoundEffectInstance instance;
    private readonly MusicStream? stream;

    private Voice(SoundEffectInstance instance, MusicStream? stream)
    {
        this.instance = instance;
        this.stream = stream;
    }

    public static Voice Buffered(SoundEffect effect, float pitch, float volume, bool loop)
    {
        var instance = effect.CreateInstance();
        instance.IsLooped = loop;
        var voice = new Voice(instance, null);
        voice.Set(pitch, volume);
        instance.Play();
        return voice;
    }

    public static Voice Stream(AudioClip clip, float pitch, float volume, bool loop, int loopStart)
    {
        var dynamic = new DynamicSoundEffectInstance(clip.SampleRate, AudioChannels.Mono);
        var stream = new MusicStream(clip, loop, BlockSamples, loopStart);
        dynamic.BufferNeeded += (_, _) => stream.Feed(dynamic);
        var voice = new Voice(dynamic, stream);
        voice.Set(pitch, volume);
        for (var i = 0; i < BlocksAhead; i++) stream.Feed(dynamic);
        dynamic.Play();
        return voice;
    }

    /// <summary>The device has played the whole sound (a paused voice has not ended).</summary>
    public bool HasEnded => instance.State == SoundState.Stopped
        || (stream != null && stream.Finished && ((DynamicSoundEffectInstance)instance).PendingBufferCount == 0);

    public void Set(float pitch, float volume)
    {
        instance.Pitch = Pcm.PitchToOctaves(pitch);
        instance.Volume = Pcm.Volume(volume);
    }

    public void Set(float pitch, float volume, bool loop)
    {
        Set(pitch, volume);
        if (stream != null)
        {
            stream.Loop = loop;
        }
        else if (instance.IsLooped != loop)
        {
            instance.IsLooped = loop;
        }
    }

    public void SetPaused(bool paused)
    {
        if (paused && instance.State == SoundState.Playing) instance.Pause();
        else if (!paused && instance.State == SoundState.Paused) instance.Resume();
    }

    public void Stop() => instance.Stop();

    public void Dispose()
    {
        // Closing the window shuts the sound device down first and takes its voices with it.
        if (instance.IsDisposed) return;
        instance.Stop();
        instance.Dispose();
    }
}
