namespace Quarrow.Engine.Content;

/// <summary>
/// A sound: its length in seconds at pitch 1 and, when loaded from content, its samples (mono, 16-bit signed).
/// The simulation needs only the length: whether a source "is playing" follows it.
/// </summary>
public sealed class AudioClip : IAsset
{
    private readonly short[]? samples;
    private readonly Func<short[]>? make;
    private Task<short[]>? making;

    /// <summary>A clip of <paramref name="duration"/> seconds, with its samples when it was loaded from content.</summary>
    public AudioClip(string name, float duration, short[]? samples = null, int sampleRate = 44100)
    {
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), $"Clip '{name}' has a negative length.");
        Name = name;
        Duration = duration;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// A clip whose samples <paramref name="make"/> makes when they are first needed (a track to render): the
    /// simulation can play it at once, since it needs only the length, and the program plays its sound once it is made.
    /// </summary>
    public AudioClip(string name, float duration, Func<short[]> make, int sampleRate) : this(name, duration, (short[]?)null, sampleRate) => this.make = make;

    /// <summary>The clip's name.</summary>
    public string Name { get; }
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration { get; }

    /// <summary>
    /// Mono 16-bit samples, or null for a clip known only by its length. Samples made later are waited for here;
    /// <see cref="SamplesReady"/> tells whether that would wait.
    /// </summary>
    public short[]? Samples => make == null ? samples : Making().GetAwaiter().GetResult();

    /// <summary>Whether <see cref="Samples"/> can be read without waiting for them to be made.</summary>
    public bool SamplesReady => make == null || Volatile.Read(ref making) is { IsCompletedSuccessfully: true };

    /// <summary>Whether making the samples failed; reading <see cref="Samples"/> then throws what it failed with.</summary>
    public bool SamplesFailed => Volatile.Read(ref making) is { IsFaulted: true };

    /// <summary>Starts making the samples on the thread pool, unless they are made, being made or not made later at all.</summary>
    public void PrepareSamples()
    {
        if (make != null) Making();
    }

    private Task<short[]> Making()
    {
        if (Volatile.Read(ref making) is { } known) return known;
        var started = new Task<short[]>(make!);
        if (Interlocked.CompareExchange(ref making, started, null) is { } other) return other;
        started.Start(TaskScheduler.Default);
        return started;
    }

    /// <summary>Samples a second.</summary>
    public int SampleRate { get; }

    /// <summary>Long music is streamed by the program instead of held as one buffer.</summary>
    public bool IsMusic { get; init; }

    /// <summary>Seconds from the start to where looping music goes back to (an intro is heard once); 0 loops the whole clip.</summary>
    public float LoopStart { get; init; }

    public override string ToString() => Name;
}
