/*
 * Turns the text of a sound effect into a SynthSound in one pass over its lines, followed by the
 * checks that need the whole text. Decode handles the lines that belong to the sound as a whole
 * and hands the others to SetLayerField, which writes them into the layer opened last. Whole-sound
 * lines may stand anywhere, even among a layer's lines, and do not end that layer. Values out of
 * range stop the decoding with an error, and no state is kept between calls.
 */
namespace Quarrow.Engine.Content;

/// <summary>Reads .sfx files: a duration, a gain and one or more synthesizer layers (see content/README.md).</summary>
public static class SoundEffectDecoder
{
    /// <summary>Decodes the text of a sound file into a sound named <paramref name="name"/>; faults throw <see cref="ContentFormatException"/> naming <paramref name="file"/> and the line.</summary>
    public static SynthSound Decode(string text, string file, string name)
    {
        // Stays null until a 'duration' line is read, which is how its absence is noticed after
        // the loop; gain and echo simply keep these defaults.
        float? duration = null;
        var gain = 1f;
        float echoDelay = 0, echoFeedback = 0;
        var layers = new List<SynthLayer>();
        SynthLayer? layer = null;
        // Words already used in the current layer, cleared at each 'layer' line; the set below
        // covers the whole sound.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var top = new HashSet<string>(StringComparer.Ordinal);
        // Runs parallel to layers: the line to name if that layer turns out to start too late.
        var starts = new List<int>();
        foreach (var line in ContentLines.Read(text, file))
        {
            var w = line.Words;
            if (w[0] == "duration" || w[0] == "gain")
            {
                if (!top.Add(w[0])) throw line.Error($"'{w[0]}' is set twice.");
                line.Arguments(w, 1, 1, "one number");
                var v = line.Number(w[1], w[0]);
                if (w[0] == "duration")
                {
                    if (v <= 0) throw line.Error("The duration must be above zero.");
                    if (v > SoundLimits.MaxSeconds) throw line.Error($"A sound lasts at most {SoundLimits.MaxSeconds} s, not {w[1]}.");
                    duration = v;
                }
                else gain = Positive(line, v, "gain");
                continue;
            }
            if (w[0] == "echo")
            {
                if (!top.Add(w[0])) throw line.Error("'echo' is set twice.");
                line.Arguments(w, 2, 2, "a delay in seconds and a feedback level below 1");
                echoDelay = Positive(line, line.Number(w[1], "echo delay"), "echo delay");
                // Each echo is scaled from the one before: "echo 0.2 0.5" repeats a sound at 0.5
                // after 0.2 s and at 0.25 after 0.4 s. A feedback of 0 is accepted and renders no
                // echo.
                echoFeedback = line.Number(w[2], "echo feedback");
                if (echoFeedback is < 0 or >= 1) throw line.Error("The echo feedback lies between 0 and 1 (1 would never fade).");
                continue;
            }
            if (w[0] == "layer")
            {
                line.Arguments(w, 0, 0, "nothing");
                layer = new SynthLayer();
                layers.Add(layer);
                starts.Add(line.Number);
                seen.Clear();
                continue;
            }
            // A layer field before any 'layer' line opens the first layer itself, so a sound with
            // one layer needs no such line. A 'layer' line after it then begins the second.
            if (layer == null)
            {
                layer = new SynthLayer();
                layers.Add(layer);
                starts.Add(line.Number);
            }
            if (!seen.Add(w[0])) throw line.Error($"'{w[0]}' is set twice in one layer.");
            // An explicit start is the better line to blame than the one that opened the layer.
            if (w[0] == "time") starts[^1] = line.Number;
            SetLayerField(layer, line, w);
        }
        // Checked only now because 'duration' may come after the layers.
        if (duration is not { } d) throw new ContentFormatException(file, 0, "The sound has no 'duration' line.");
        if (layers.Count == 0) throw new ContentFormatException(file, 0, "The sound has no layers.");
        for (var i = 0; i < layers.Count; i++)
        {
            // A start equal to the duration is refused too, since no sample would be left to
            // render. A length that runs past the end is accepted; the renderer cuts it there.
            if (layers[i].Start >= d) throw new ContentFormatException(file, starts[i], $"Layer {i + 1} starts at {layers[i].Start.ToString(System.Globalization.CultureInfo.InvariantCulture)} s, after the sound has ended.");
        }
        return new SynthSound(name, d, gain, layers) { EchoDelay = echoDelay, EchoFeedback = echoFeedback };
    }

    /// <summary>
    /// Changes only what the line names, so fields without a line keep the defaults of SynthLayer.
    /// w[0] is the keyword and the values begin at w[1].
    /// </summary>
    private static void SetLayerField(SynthLayer layer, ContentLine line, string[] w)
    {
        switch (w[0])
        {
            case "wave":
                line.Arguments(w, 1, 1, "square, pulse, triangle, saw, sine or noise");
                layer.Wave = w[1] switch
                {
                    "square" => Waveform.Square,
                    "pulse" => Waveform.Pulse,
                    "triangle" => Waveform.Triangle,
                    "saw" => Waveform.Saw,
                    "sine" => Waveform.Sine,
                    "noise" => Waveform.Noise,
                    _ => throw line.Error($"Unknown wave '{w[1]}'. Expected square, pulse, triangle, saw, sine or noise."),
                };
                break;
            case "duty":
                line.Arguments(w, 1, 2, "a start and an optional end fraction");
                layer.DutyStart = Fraction(line, w[1], "duty");
                // Without an end value the start is copied, or the duty would drift towards the
                // default 0.5. With "duty 0.5 0.1" it is 0.3 halfway through.
                layer.DutyEnd = w.Length > 2 ? Fraction(line, w[2], "duty") : layer.DutyStart;
                break;
            case "pitch":
                line.Arguments(w, 1, 2, "a start and an optional end frequency in hertz");
                layer.PitchStart = Positive(line, line.Number(w[1], "pitch"), "pitch");
                // Copied for the same reason: "pitch 880" alone would otherwise slide down to the
                // default 440.
                layer.PitchEnd = w.Length > 2 ? Positive(line, line.Number(w[2], "pitch"), "pitch") : layer.PitchStart;
                break;
            case "slide":
                line.Arguments(w, 1, 1, "exponential or linear");
                // From 880 to 220 Hz, the halfway pitch is 440 when exponential and 550 when
                // linear.
                layer.Slide = w[1] switch
                {
                    "exponential" => SlideCurve.Exponential,
                    "linear" => SlideCurve.Linear,
                    _ => throw line.Error($"Unknown slide '{w[1]}'. Expected exponential or linear."),
                };
                break;
            case "envelope":
                layer.Envelope = Envelope.Read(line, w);
                break;
            case "vibrato":
                line.Arguments(w, 2, 2, "a depth in semitones and a rate in hertz");
                layer.VibratoDepth = line.Number(w[1], "vibrato depth");
                layer.VibratoRate = line.Number(w[2], "vibrato rate");
                break;
            case "arpeggio":
                // The rate counts as one of the 16 values, which leaves room for 15 offsets.
                line.Arguments(w, 2, 16, "a rate in steps a second and one or more semitone offsets");
                layer.ArpeggioRate = Positive(line, line.Number(w[1], "arpeggio rate"), "arpeggio rate");
                layer.Arpeggio = w.Skip(2).Select(s => line.Number(s, "arpeggio offset")).ToArray();
                break;
            case "lowpass":
                line.Arguments(w, 1, 2, "a start and an optional end cut-off in hertz");
                layer.LowPassStart = Positive(line, line.Number(w[1], "lowpass"), "lowpass");
                // A missing end must not stay at its default 0, which would close the filter over
                // the layer. The cut-off slides exponentially whatever 'slide' says.
                layer.LowPassEnd = w.Length > 2 ? Positive(line, line.Number(w[2], "lowpass"), "lowpass") : layer.LowPassStart;
                break;
            case "volume":
                line.Arguments(w, 1, 1, "a level 0..1");
                layer.Volume = Fraction(line, w[1], "volume");
                break;
            case "time":
                line.Arguments(w, 1, 2, "a start and an optional length in seconds");
                layer.Start = line.Number(w[1], "start");
                if (layer.Start < 0) throw line.Error("A layer cannot start before the sound.");
                // Left null without a second value, which lets the layer run to the end of the
                // sound.
                if (w.Length > 2) layer.Length = Positive(line, line.Number(w[2], "length"), "length");
                break;
            case "seed":
                line.Arguments(w, 1, 1, "a whole number");
                // The oscillator keeps the low 15 bits and sets the lowest one, so seeds 2 and 3
                // give the same noise.
                layer.Seed = line.Integer(w[1], "seed");
                break;
            default:
                throw line.Error($"Unknown line '{w[0]}'. Expected duration, gain, echo, layer, wave, duty, pitch, slide, envelope, vibrato, arpeggio, lowpass, volume, time or seed.");
        }
    }

    private static float Fraction(ContentLine line, string word, string what)
    {
        var v = line.Number(word, what);
        if (v is < 0 or > 1) throw line.Error($"{what} lies between 0 and 1, not {word}.");
        return v;
    }

    /// <summary>
    /// Written as v &gt; 0 so that NaN, which fails every comparison, is refused as well.
    /// </summary>
    private static float Positive(ContentLine line, float v, string what) =>
        v > 0 ? v : throw line.Error($"{what} must be above zero.");
}
