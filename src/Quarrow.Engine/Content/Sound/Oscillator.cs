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

    /// <summary>The next sample, -1..1 (a centred pulse reaches a little beyond: 2 − 2 × its duty at most).</summary>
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
        var dt = Math.Min(0.5, frequency / sampleRate);
        return wave switch
        {
            Waveform.Square => Pulse(p, 0.5, dt),
            Waveform.Pulse => Pulse(p, duty, dt) - Average(duty),
            Waveform.Triangle => f < 0.5f ? 4f * f - 1f : 3f - 4f * f,
            Waveform.Saw => (float)(2 * p - 1 - Blep(p, dt)),
            Waveform.Sine => MathF.Sin(2f * MathF.PI * f),
            _ => 0f,
        };
    }

    // A narrow pulse spends most of its time low, so its average sits below zero: moved as one by an envelope, that
    // average is a thump nobody hears as part of the tone, and across a fight of many sounds and a battle track it adds
    // up to an offset that eats the mix's headroom. The wave is centred, which keeps every audible part of it. A pulse
    // high (or low) all the time is a steady level and is meant as one.
    private static float Average(float duty) => duty is > 0f and < 1f ? 2f * duty - 1f : 0f;

    // The hard edges of square, pulse and saw waves are rounded over one sample (polynomial band limiting), so high
    // notes do not fold back as whistling tones below them.
    private static float Pulse(double p, double duty, double dt)
    {
        var x = p < duty ? 1.0 : -1.0;
        x += Blep(p, dt);
        var q = p - duty;
        if (q < 0) q += 1;
        x -= Blep(q, dt);
        return (float)x;
    }

    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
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
