namespace Quarrow.Engine.Content;

/// <summary>
/// Loudness over a note's life: rise to full over <see cref="Attack"/>, fall to <see cref="Sustain"/> over
/// <see cref="Decay"/>, hold while the note is held, then fall to silence over <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Straight on at full level, straight off.</summary>
    public static readonly Envelope Flat = new(0f, 0f, 1f, 0f);

    /// <summary>Level while the note is held, <paramref name="t"/> seconds after it started, rising from <paramref name="from"/>.</summary>
    public float HeldLevel(float t, float from = 0f)
    {
        if (t < Attack) return from + (1f - from) * (t / Attack);
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }

    /// <summary>Level <paramref name="t"/> seconds after the start of a note held for <paramref name="held"/> seconds.</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return HeldLevel(t);
        return ReleaseLevel(HeldLevel(held), t - held);
    }

    /// <summary>Level <paramref name="sinceRelease"/> seconds after letting go at level <paramref name="from"/>.</summary>
    public float ReleaseLevel(float from, float sinceRelease)
    {
        if (Release <= 0f || sinceRelease >= Release) return 0f;
        return from * (1f - sinceRelease / Release);
    }

    /// <summary>Reads an "envelope ATTACK DECAY SUSTAIN RELEASE" line, as sound effects and music voices write it.</summary>
    internal static Envelope Read(ContentLine line, string[] w)
    {
        line.Arguments(w, 4, 4, "ATTACK DECAY SUSTAIN RELEASE");
        var e = new Envelope(line.Number(w[1], "attack"), line.Number(w[2], "decay"), line.Number(w[3], "sustain"), line.Number(w[4], "release"));
        if (e.Attack < 0 || e.Decay < 0 || e.Release < 0) throw line.Error("Envelope times cannot be negative.");
        if (e.Sustain is < 0 or > 1) throw line.Error("The sustain level lies between 0 and 1.");
        return e;
    }
}
