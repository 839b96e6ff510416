namespace Quarrow.Engine.Content;

/// <summary>A sound effect as synthesizer parameters: a length, an overall gain and the layers mixed into it.</summary>
public sealed class SynthSound
{
    public const int SampleRate = 44100;

    public SynthSound(string name, float duration, float gain, IReadOnlyList<SynthLayer> layers)
    {
        Name = name;
        Duration = duration;
        Gain = gain;
        Layers = layers;
    }

    public string Name { get; }

    /// <summary>Length in seconds; the rendered clip has exactly this many samples (rounded to the nearest one).</summary>
    public float Duration { get; }

    public float Gain { get; }
    public IReadOnlyList<SynthLayer> Layers { get; }

    public int SampleCount => (int)Math.Round(Duration * (double)SampleRate);

    /// <summary>16-bit mono samples at <see cref="SampleRate"/>.</summary>
    public short[] Render()
    {
        var mix = new float[SampleCount];
        foreach (var layer in Layers) SynthRenderer.AddLayer(layer, mix, SampleRate);
        return SynthRenderer.ToPcm(mix, Gain);
    }

    public AudioClip ToClip() => new(Name, SampleCount / (float)SampleRate, Render(), SampleRate);
}
