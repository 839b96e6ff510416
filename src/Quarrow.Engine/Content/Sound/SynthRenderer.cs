namespace Quarrow.Engine.Content;

/// <summary>Turns synthesizer layers into samples. Everything is computed from the sample index, so renders repeat exactly.</summary>
internal static class SynthRenderer
{
    public static void AddLayer(SynthLayer layer, float[] mix, int sampleRate)
    {
        var first = (int)Math.Round(layer.Start * (double)sampleRate);
        var length = layer.Length is { } l ? (int)Math.Round(l * (double)sampleRate) : mix.Length - first;
        var last = Math.Min(mix.Length, first + length);
        if (length <= 0 || first >= mix.Length) return;
        var seconds = length / (double)sampleRate;
        var env = layer.Envelope;
        var held = (float)Math.Max(0, seconds - env.Release);
        var osc = new Oscillator(layer.Seed);
        var wave = new float[last - first];
        var level = new float[last - first];
        double weighted = 0, weight = 0;
        for (var i = first; i < last; i++)
        {
            var t = (i - first) / (double)sampleRate;
            var u = length > 1 ? (i - first) / (double)(length - 1) : 0;
            var freq = Slide(layer.PitchStart, layer.PitchEnd, u, layer.Slide);
            if (layer.Arpeggio.Count > 0)
            {
                var step = (int)Math.Floor(t * layer.ArpeggioRate) % layer.Arpeggio.Count;
                freq *= Math.Pow(2, layer.Arpeggio[step] / 12.0);
            }
            if (layer.VibratoDepth != 0)
                freq *= Math.Pow(2, layer.VibratoDepth * Math.Sin(2 * Math.PI * layer.VibratoRate * t) / 12.0);
            var duty = layer.DutyStart + (layer.DutyEnd - layer.DutyStart) * (float)u;
            var x = osc.Next(layer.Wave, freq, duty, sampleRate);
            if (layer.LowPassStart > 0) x = osc.LowPass(x, Slide(layer.LowPassStart, layer.LowPassEnd, u, SlideCurve.Exponential), sampleRate);
            var e = env.LevelAt((float)t, held);
            wave[i - first] = x;
            level[i - first] = e;
            weighted += x * (double)e;
            weight += e;
        }
        // What is left of an average (a wave that starts low, the first cycles of a falling pitch, a run of noise) is
        // taken out too. Moved as one by the envelope, an average is a thump nobody hears as part of the tone, and
        // across a fight of many sounds it adds up to an offset that eats the mix's headroom. A pulse high (or low) all
        // the time is a steady level and is meant as one.
        // An average too small to matter (a few hundredths of a cycle left over at the end) is left alone, so a plain
        // wave keeps its exact levels.
        var offset = Steady(layer) || weight <= 0 ? 0f : (float)(weighted / weight);
        if (Math.Abs(offset) < NegligibleOffset) offset = 0f;
        for (var k = 0; k < wave.Length; k++) mix[first + k] += (wave[k] - offset) * level[k] * layer.Volume;
    }

    private const float NegligibleOffset = 0.004f;

    private static bool Steady(SynthLayer layer) =>
        layer.Wave == Waveform.Pulse && (layer.DutyStart is >= 1f or <= 0f) && layer.DutyStart == layer.DutyEnd;

    public static double Slide(double from, double to, double u, SlideCurve curve)
    {
        if (from == to) return from;
        if (curve == SlideCurve.Linear || from <= 0 || to <= 0) return from + (to - from) * u;
        return from * Math.Pow(to / from, u);
    }

    /// <summary>
    /// Feeds the mix back into itself after <paramref name="delay"/> samples, so echoes repeat and fade; the last
    /// hundredth of a second fades out, because echoes would otherwise be cut off at the sound's exact end.
    /// </summary>
    public static void Echo(float[] mix, int delay, float feedback, int sampleRate)
    {
        if (delay <= 0) return;
        for (var i = delay; i < mix.Length; i++) mix[i] += mix[i - delay] * feedback;
        var fade = Math.Min(mix.Length, sampleRate / 100);
        for (var i = 0; i < fade; i++) mix[mix.Length - 1 - i] *= i / (float)fade;
    }

    public static short ToSample(float x) => (short)Math.Round(Math.Clamp(x, -1f, 1f) * 32767f);

    /// <summary>
    /// The mix at <paramref name="gain"/> in 16 bits. A mix that would pass full scale is turned down as a whole to just
    /// reach it, rather than having its peaks cut off flat, which crackles.
    /// </summary>
    public static short[] ToPcm(float[] mix, float gain)
    {
        var peak = 0f;
        for (var i = 0; i < mix.Length; i++) peak = MathF.Max(peak, MathF.Abs(mix[i] * gain));
        if (peak > 1f) gain /= peak;
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++) pcm[i] = ToSample(mix[i] * gain);
        return pcm;
    }
}
