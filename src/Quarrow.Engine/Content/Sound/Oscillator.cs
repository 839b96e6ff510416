namespace Quarrow.Engine.Content;

/// <summary>
/// One tone generator with its running phase, so a pitch slide stays continuous. Noise comes from a 15-bit
/// shift register with a fixed seed, so every render of a sound gives the same samples.
/// </summary>
internal struct Oscillator
{
    private double _phase;
    private ushort _lfsr;
    private float _noise;
    private float _filtered;

    public Oscillator(int seed)
    {
        _phase = 0;
        _lfsr = (ushort)((seed & 0x7FFF) | 1);
        _noise = 1f;
        _filtered = 0f;
    }

    /// <summary>The next sample, -1..1.</summary>
    public float Next(Waveform wave, double frequency, float duty, int sampleRate)
    {
        var p = _phase;
        _phase += frequency / sampleRate;
        if (wave == Waveform.Noise)
        {
            // A new level each time the phase passes a whole number, several if the rate is above the sample rate.
            var steps = (int)Math.Min(16, Math.Floor(_phase));
            for (var i = 0; i < steps; i++) _noise = Shift();
            _phase -= Math.Floor(_phase);
            return _noise;
        }
        if (_phase >= 1) _phase -= Math.Floor(_phase);
        var f = (float)p;
        return wave switch
        {
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Pulse => p < duty ? 1f : -1f,
            Waveform.Triangle => f < 0.5f ? 4f * f - 1f : 3f - 4f * f,
            Waveform.Saw => 2f * f - 1f,
            Waveform.Sine => MathF.Sin(2f * MathF.PI * f),
            _ => 0f,
        };
    }

    /// <summary>One-pole low-pass: softens noise into rumble for explosions.</summary>
    public float LowPass(float x, double cutoff, int sampleRate)
    {
        if (cutoff <= 0 || cutoff >= sampleRate / 2.0) return _filtered = x;
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / sampleRate));
        _filtered += a * (x - _filtered);
        return _filtered;
    }

    private float Shift()
    {
        var bit = (_lfsr ^ (_lfsr >> 1)) & 1;
        _lfsr = (ushort)((_lfsr >> 1) | (bit << 14));
        return (_lfsr & 1) != 0 ? 1f : -1f;
    }
}
