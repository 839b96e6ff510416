namespace Quarrow.Engine.Content;

/// <summary>A sound effect as synthesizer parameters: a length, an overall gain and the layers mixed into it.</summary>
public sealed class SynthSound
{
    /// <summary>Samples a second of every rendered sound.</summary>
    public const int SampleRate = 44100;

    /// <summary>A sound of <paramref name="duration"/> seconds mixing <paramref name="layers"/>, scaled by <paramref name="gain"/>.</summary>
    public SynthSound(string name, float duration, float gain, IReadOnlyList<SynthLayer> layers)
    {
        Name = name;
        Duration = duration;
        Gain = gain;
        Layers = layers;
    }

    /// <summary>The sound's name: its file name without the extension.</summary>
    public string Name { get; }

    /// <summary>Length in seconds; the rendered clip has exactly this many samples (rounded to the nearest one).</summary>
    public float Duration { get; }

    /// <summary>Seconds between echoes of the whole mix, and how loud each echo is against the one before (0: none).</summary>
    public float EchoDelay { get; init; }

    public float EchoFeedback { get; init; }

    /// <summary>Overall level applied to the mix before it is clipped to 16 bits.</summary>
    public float Gain { get; }
    /// <summary>The oscillators mixed into the sound.</summary>
    public IReadOnlyList<SynthLayer> Layers { get; }

    /// <summary>Samples in the rendered clip: the duration at 44100 a second, rounded to the nearest.</summary>
    public int SampleCount => (int)Math.Round(Duration * (double)SampleRate);

    /// <summary>16-bit mono samples at <see cref="SampleRate"/>.</summary>
    public short[] Render()
    {
        var mix = new float[SampleCount];
        foreach (var layer in Layers) SynthRenderer.AddLayer(layer, mix, SampleRate);
        if (EchoFeedback > 0 && EchoDelay > 0) SynthRenderer.Echo(mix, (int)Math.Round(EchoDelay * (double)SampleRate), EchoFeedback, SampleRate);
        return SynthRenderer.ToPcm(mix, Gain);
    }

    /// <summary>The rendered sound as a clip whose duration is its exact sample count.</summary>
    public AudioClip ToClip() => new(Name, SampleCount / (float)SampleRate, Render(), SampleRate);
}
