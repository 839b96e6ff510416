namespace Quarrow.Engine.Content;

/// <summary>
/// A piece of music as patterns for a few voices: tempo, voices, the steps of each voice in play order, and where
/// play jumps back to after the last pattern.
/// </summary>
public sealed class MusicTrack
{
    /// <summary>A step that keeps the previous note sounding.</summary>
    public const int Hold = -1;

    /// <summary>A step that lets the previous note go (its release rings out).</summary>
    public const int Rest = -2;

    /// <summary>Samples a second of rendered music.</summary>
    public const int SampleRate = SynthSound.SampleRate;

    internal MusicTrack(string name, float tempo, int stepsPerBeat, float gain, IReadOnlyList<MusicVoice> voices, int[][] steps, int? loopStep)
    {
        Name = name;
        Tempo = tempo;
        StepsPerBeat = stepsPerBeat;
        Gain = gain;
        Voices = voices;
        Steps = steps;
        LoopStep = loopStep;
    }

    /// <summary>The track's name: its file name without the extension.</summary>
    public string Name { get; }

    /// <summary>Beats a minute.</summary>
    public float Tempo { get; }

    /// <summary>Steps a beat: 4 makes a 16-step line one bar of 4/4.</summary>
    public int StepsPerBeat { get; }
    /// <summary>Overall level of the mix.</summary>
    public float Gain { get; }
    /// <summary>The voices, each playing one note at a time.</summary>
    public IReadOnlyList<MusicVoice> Voices { get; }

    /// <summary>Per voice, per step: a MIDI note number, <see cref="Hold"/> or <see cref="Rest"/>.</summary>
    internal int[][] Steps { get; }

    /// <summary>The step play returns to after the last one; null when the track plays once and ends.</summary>
    public int? LoopStep { get; }

    /// <summary>Steps in one pass through the order list.</summary>
    public int StepCount => Steps.Length == 0 ? 0 : Steps[0].Length;

    /// <summary>Length of one step in seconds.</summary>
    public double SecondsPerStep => 60.0 / Tempo / StepsPerBeat;

    /// <summary>Samples in one pass through the order list.</summary>
    public int SampleCount => (int)FirstSampleOf(StepCount, SecondsPerStep * SampleRate);

    // Step k starts at the first whole sample at or after k steps' time; the small margin keeps exact products exact.
    internal static long FirstSampleOf(int step, double samplesPerStep) => (long)Math.Ceiling(step * samplesPerStep - 1e-6);

    internal static int StepAt(long sample, double samplesPerStep) => (int)Math.Floor((sample + 1e-6) / samplesPerStep);

    /// <summary>Seconds in one pass through the order list.</summary>
    public float Duration => SampleCount / (float)SampleRate;

    /// <summary>Whether play goes on at the loop step after the last one.</summary>
    public bool Loops => LoopStep != null;

    /// <summary>Seconds from the start to the point a loop returns to.</summary>
    public float LoopStart => LoopStep is { } s ? FirstSampleOf(s, SecondsPerStep * SampleRate) / (float)SampleRate : 0f;

    /// <summary>A renderer that streams the track from its start, looping as the track says.</summary>
    public MusicRenderer CreateRenderer() => new(this);

    /// <summary>One pass through the order list as a clip; the program may loop it or stream it instead.</summary>
    public AudioClip ToClip() => ToClip(Render());

    /// <summary>The samples of one pass through the order list.</summary>
    public short[] Render()
    {
        var samples = new short[SampleCount];
        CreateRenderer().Render(samples);
        return samples;
    }

    /// <summary>The clip of one pass from samples rendered before (kept in the cache).</summary>
    internal AudioClip ToClip(short[] samples) => new(Name, Duration, samples, SampleRate) { IsMusic = true, LoopStart = LoopStartOfClip };

    /// <summary>The clip of one pass whose samples <paramref name="samples"/> makes when they are first needed.</summary>
    internal AudioClip ToClipLater(Func<short[]> samples) => new(Name, Duration, samples, SampleRate) { IsMusic = true, LoopStart = LoopStartOfClip };

    private float LoopStartOfClip => Loops ? LoopStart : 0f;
}
