namespace Quarrow.Engine.Content;

/// <summary>How a pitch moves from its start to its end value over a layer's length.</summary>
public enum SlideCurve
{
    /// <summary>Even steps in pitch (musical intervals): sounds like a steady fall or rise.</summary>
    Exponential,

    /// <summary>Even steps in frequency.</summary>
    Linear,
}

/// <summary>One oscillator of a sound effect; a sound mixes one or more of them. Every field is set by a line of a .sfx file.</summary>
public sealed class SynthLayer
{
    /// <summary>The oscillator's shape.</summary>
    public Waveform Wave { get; set; } = Waveform.Square;

    /// <summary>High fraction of a pulse wave at the start and the end (0..1).</summary>
    public float DutyStart { get; set; } = 0.5f;

    /// <summary>High fraction of a pulse wave at the end of the layer.</summary>
    public float DutyEnd { get; set; } = 0.5f;

    /// <summary>Frequency in hertz at the start and at the end of the layer (for noise, the rate of new levels).</summary>
    public float PitchStart { get; set; } = 440f;

    /// <summary>Frequency in hertz at the end of the layer.</summary>
    public float PitchEnd { get; set; } = 440f;

    /// <summary>How the pitch and the cut-off move from start to end.</summary>
    public SlideCurve Slide { get; set; } = SlideCurve.Exponential;

    /// <summary>Attack, decay, sustain and release; the release ends exactly at the end of the layer.</summary>
    public Envelope Envelope { get; set; } = new(0.005f, 0f, 1f, 0.02f);

    /// <summary>Vibrato depth in semitones either way, and its rate in hertz.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Vibrato cycles a second.</summary>
    public float VibratoRate { get; set; }

    /// <summary>Semitone offsets stepped through in turn at <see cref="ArpeggioRate"/> steps a second (empty: none).</summary>
    public IReadOnlyList<float> Arpeggio { get; set; } = Array.Empty<float>();

    /// <summary>Arpeggio steps a second.</summary>
    public float ArpeggioRate { get; set; } = 30f;

    /// <summary>Low-pass cut-off in hertz at the start and end; 0 leaves the wave unfiltered.</summary>
    public float LowPassStart { get; set; }

    /// <summary>Low-pass cut-off in hertz at the end of the layer.</summary>
    public float LowPassEnd { get; set; }

    /// <summary>Loudness of this layer, 0..1.</summary>
    public float Volume { get; set; } = 0.5f;

    /// <summary>When the layer starts, in seconds from the start of the sound.</summary>
    public float Start { get; set; }

    /// <summary>How long it lasts, in seconds; null: until the end of the sound.</summary>
    public float? Length { get; set; }

    /// <summary>Seed of the noise generator, so two noise layers need not move together.</summary>
    public int Seed { get; set; } = 1;
}
