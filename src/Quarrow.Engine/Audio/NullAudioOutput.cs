using Quarrow.Engine.Content;

namespace Quarrow.Engine.Audio;

/// <summary>Silent play: headless runs and machines without a sound device.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public void Start(int voice, AudioClip clip, VoiceSettings settings) { }
    public void Change(int voice, VoiceSettings settings) { }
    public void Stop(int voice) { }
    public void SetPaused(bool paused) { }
}
