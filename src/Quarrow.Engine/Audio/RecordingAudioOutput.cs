using Quarrow.Engine.Content;

namespace Quarrow.Engine.Audio;

public enum AudioEventKind
{
    Start,
    Change,
    Stop,
    Pause,
    Resume,
}

/// <summary>One call the simulation made on its output, with the frame it was made in.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int Voice, AudioClip? Clip, VoiceSettings Settings, int Frame);

/// <summary>
/// An output for tests: lists every voice that was started, changed or stopped, with its pitch and volume, and keeps
/// the set of voices that would be sounding on a device.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> events = new();
    private readonly Dictionary<int, (AudioClip Clip, VoiceSettings Settings)> sounding = new();
    private readonly Func<int>? frame;

    /// <param name="frameSource">Gives the frame number written on each event (for example the simulation's frame count).</param>
    public RecordingAudioOutput(Func<int>? frameSource = null) => frame = frameSource;

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>The start events, in the order the voices were started.</summary>
    public IEnumerable<AudioEvent> Started => events.Where(static e => e.Kind == AudioEventKind.Start);

    /// <summary>Voices started and not yet stopped, with their latest settings.</summary>
    public IReadOnlyDictionary<int, (AudioClip Clip, VoiceSettings Settings)> Sounding => sounding;

    public bool Paused { get; private set; }

    public void Clear() => events.Clear();

    public void Start(int voice, AudioClip clip, VoiceSettings settings)
    {
        if (sounding.ContainsKey(voice)) throw new InvalidOperationException($"Voice {voice} was started twice.");
        sounding[voice] = (clip, settings);
        events.Add(new AudioEvent(AudioEventKind.Start, voice, clip, settings, Frame));
    }

    public void Change(int voice, VoiceSettings settings)
    {
        if (!sounding.TryGetValue(voice, out var v)) throw new InvalidOperationException($"Voice {voice} was changed while not sounding.");
        sounding[voice] = (v.Clip, settings);
        events.Add(new AudioEvent(AudioEventKind.Change, voice, v.Clip, settings, Frame));
    }

    public void Stop(int voice)
    {
        sounding.Remove(voice, out var v);
        events.Add(new AudioEvent(AudioEventKind.Stop, voice, v.Clip, v.Settings, Frame));
    }

    public void SetPaused(bool paused)
    {
        Paused = paused;
        events.Add(new AudioEvent(paused ? AudioEventKind.Pause : AudioEventKind.Resume, 0, null, default, Frame));
    }

    private int Frame => frame?.Invoke() ?? 0;
}
