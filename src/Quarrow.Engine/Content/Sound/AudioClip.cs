namespace Quarrow.Engine.Content;

/// <summary>
/// A sound: its length in seconds at pitch 1 and, when loaded from content, its samples (mono, 16-bit signed).
/// The simulation needs only the length: whether a source "is playing" follows it.
/// </summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float duration, short[]? samples = null, int sampleRate = 44100)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"Clip '{name}' has a negative length.");
        Name = name;
        Duration = duration;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float Duration { get; }
    public short[]? Samples { get; }
    public int SampleRate { get; }

    /// <summary>Long music is streamed by the program instead of held as one buffer.</summary>
    public bool IsMusic { get; init; }

    /// <summary>Seconds from the start to where looping music goes back to (an intro is heard once); 0 loops the whole clip.</summary>
    public float LoopStart { get; init; }

    public override string ToString() => Name;
}
