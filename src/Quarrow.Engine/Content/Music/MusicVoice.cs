namespace Quarrow.Engine.Content;

/// <summary>One chip-style voice of a track: it plays one note at a time. Every field is set by a line of a .music file.</summary>
public sealed class MusicVoice
{
    /// <summary>A voice named as the pattern lines call it, playing <paramref name="wave"/>.</summary>
    public MusicVoice(string name, Waveform wave)
    {
        Name = name;
        Wave = wave;
    }

    /// <summary>The name pattern lines begin with.</summary>
    public string Name { get; }

    /// <summary>The voice's oscillator shape.</summary>
    public Waveform Wave { get; }

    /// <summary>High fraction of a pulse wave, 0..1.</summary>
    public float Duty { get; set; } = 0.5f;

    /// <summary>Envelope of each note; the release runs after the note lets go, until the next note.</summary>
    public Envelope Envelope { get; set; } = new(0.004f, 0.05f, 0.7f, 0.05f);

    /// <summary>Loudness of the voice, 0..1.</summary>
    public float Volume { get; set; } = 0.3f;

    /// <summary>Vibrato depth in semitones and rate in hertz.</summary>
    public float VibratoDepth { get; set; }

    /// <summary>Vibrato cycles a second.</summary>
    public float VibratoRate { get; set; }

    /// <summary>Semitones a second each note's pitch falls from its start (a drum's thump); 0 keeps it steady.</summary>
    public float Drop { get; set; }

    /// <summary>Semitones added to every note, to write a part in a comfortable octave.</summary>
    public int Transpose { get; set; }
}
