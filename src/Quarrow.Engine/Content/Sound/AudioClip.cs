namespace Quarrow.Engine.Content;

/// <summary>
/// A sound: its length in seconds at pitch 1 and, when loaded from content, its samples (mono, 16-bit signed).
/// The simulation needs only the length: whether a source "is playing" follows it.
/// </summary>
public sealed class AudioClip : IAsset
{
    /// <summary>A clip of <paramref name="duration"/> seconds, with its samples when it was loaded from content.</summary>
    public AudioClip(string name, float duration, short[]? samples = null, int sampleRate = 44100)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"Clip '{name}' has a negative length.");
        Name = name;
        Duration = duration;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration { get; }
    /// <summary>Mono 16-bit samples, or null for a clip known only by its length.</summary>
    public short[]? Samples { get; }
    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Long music is streamed by the program instead of held as one buffer.</summary>
    public bool IsMusic { get; init; }

    /// <summary>Seconds from the start to where looping music goes back to (an intro is heard once); 0 loops the whole clip.</summary>
    public float LoopStart { get; init; }

    public override string ToString() => Name;
}
