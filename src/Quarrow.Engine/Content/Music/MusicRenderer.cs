namespace Quarrow.Engine.Content;

/// <summary>
/// Streams a track as 16-bit mono samples, a buffer at a time, so long music need not be held whole. After the
/// last step it goes on at the track's loop step, or stops.
/// </summary>
public sealed class MusicRenderer
{
    private readonly MusicTrack _track;
    private readonly VoiceState[] _voices;
    private readonly double _samplesPerStep;
    private long _sample;        // samples rendered since the start of the current pass
    private int _step = -1;      // step of the current pass whose start has been applied

    private struct VoiceState
    {
        public Oscillator Osc;
        public int Note;          // sounding MIDI note, or -1
        public double T;          // seconds since the note began
        public bool Held;
        public float Level;       // level at the last sample
        public float From;        // level the attack rises from
        public float ReleaseFrom;
        public double SinceRelease;
        public double Frequency;  // of the sounding note, for a voice whose pitch does not move within a note
        public int FrequencyOf;   // the note that frequency belongs to
    }

    internal MusicRenderer(MusicTrack track)
    {
        _track = track;
        _samplesPerStep = track.SecondsPerStep * MusicTrack.SampleRate;
        _voices = new VoiceState[track.Voices.Count];
        for (var v = 0; v < _voices.Length; v++) _voices[v] = new VoiceState { Osc = new Oscillator(v + 1), Note = -1, FrequencyOf = int.MinValue };
    }

    /// <summary>Whether a track without a loop has played to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>Samples rendered so far in all.</summary>
    public long Position { get; private set; }

    /// <summary>Fills <paramref name="buffer"/>; returns how many samples were written (fewer only at the end of a track that does not loop).</summary>
    public int Render(Span<short> buffer)
    {
        var written = 0;
        while (written < buffer.Length && !Finished)
        {
            var step = MusicTrack.StepAt(_sample, _samplesPerStep);
            if (step >= _track.StepCount)
            {
                if (_track.LoopStep is not { } loop || _track.StepCount == 0)
                {
                    Finished = true;
                    break;
                }
                _sample = MusicTrack.FirstSampleOf(loop, _samplesPerStep);
                step = loop;
                _step = loop - 1;
            }
            while (_step < step) Apply(++_step);
            buffer[written++] = SynthRenderer.ToSample(Next() * _track.Gain);
            _sample++;
            Position++;
        }
        return written;
    }

    private void Apply(int step)
    {
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var s = ref _voices[v];
            var token = _track.Steps[v][step];
            if (token >= 0)
            {
                s.Note = token + _track.Voices[v].Transpose;
                s.T = 0;
                s.Held = true;
                s.From = s.Level;
            }
            else if (token == MusicTrack.Rest && s.Held)
            {
                s.Held = false;
                s.ReleaseFrom = s.Level;
                s.SinceRelease = 0;
            }
        }
    }

    /// <summary>The equal-tempered frequency <paramref name="semis"/> semitones from A4.</summary>
    private static double Frequency(double semis) => 440 * Math.Pow(2, semis / 12.0);

    private float Next()
    {
        const double dt = 1.0 / MusicTrack.SampleRate;
        var mix = 0f;
        for (var v = 0; v < _voices.Length; v++)
        {
            ref var s = ref _voices[v];
            if (s.Note < 0) continue;
            var voice = _track.Voices[v];
            var env = voice.Envelope;
            s.Level = s.Held ? env.HeldLevel((float)s.T, s.From) : env.ReleaseLevel(s.ReleaseFrom, (float)s.SinceRelease);
            double freq;
            if (voice.Drop == 0 && voice.VibratoDepth == 0)
            {
                // A steady pitch: the power is taken once a note, not once a sample (the same value either way).
                if (s.FrequencyOf != s.Note)
                {
                    s.Frequency = Frequency(s.Note - 69);
                    s.FrequencyOf = s.Note;
                }
                freq = s.Frequency;
            }
            else
            {
                var semis = s.Note - 69 - voice.Drop * s.T;
                if (voice.VibratoDepth != 0) semis += voice.VibratoDepth * Math.Sin(2 * Math.PI * voice.VibratoRate * s.T);
                freq = Frequency(semis);
            }
            var x = s.Osc.Next(voice.Wave, freq, voice.Duty, MusicTrack.SampleRate);
            mix += x * s.Level * voice.Volume;
            s.T += dt;
            if (!s.Held) s.SinceRelease += dt;
        }
        return mix;
    }
}
