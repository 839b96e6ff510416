/*
 * Turns music text into a MusicTrack in two stages. Decode first walks the lines once, remembering
 * which voice or pattern is open, because that decides what a line's first word may mean;
 * SetVoiceField fills the open voice and AddRow the open pattern. Once the lines are read it
 * resolves the order list, joining the patterns' rows into one long step array per voice. Names in
 * the order and the loop position are checked only in that second stage, so those lines may come
 * before the patterns they refer to. Working state is local to each call.
 */
namespace Quarrow.Engine.Content;

/// <summary>Reads .music files: tempo, voices, patterns of notes per voice, an order list and a loop point (see content/README.md).</summary>
public static class MusicDecoder
{
    /// <summary>
    /// Used only to refuse voice names. Inside a pattern the first word is matched against voices
    /// before keywords, so a voice called "order" would swallow the line that should end the
    /// pattern. A new track keyword belongs here as well as in Decode's switch.
    /// </summary>
    private static readonly string[] TrackWords = { "tempo", "steps", "gain", "voice", "pattern", "order", "loop" };

    private sealed class Pattern
    {
        public required string Name;
        /// <summary>
        /// Kept because an empty pattern is noticed only when the order is resolved, long after its
        /// line was read.
        /// </summary>
        public required int Line;
        /// <summary>
        /// Keyed by the voice's index in Decode's voice list. A voice without a key has no line in
        /// this pattern and rests through it.
        /// </summary>
        public readonly Dictionary<int, int[]> Rows = new();
        /// <summary>
        /// -1 until the first voice line sets it; later lines must match. It becomes 0 when that
        /// line holds no steps.
        /// </summary>
        public int Length = -1;
    }

    /// <summary>Decodes the text of a music file into a track named <paramref name="name"/>; faults throw <see cref="ContentFormatException"/> naming <paramref name="file"/> and the line.</summary>
    public static MusicTrack Decode(string text, string file, string name)
    {
        float? tempo = null;
        var steps = 4;
        var gain = 1f;
        var voices = new List<MusicVoice>();
        var patterns = new Dictionary<string, Pattern>(StringComparer.Ordinal);
        List<(string Name, ContentLine Line)>? order = null;
        // Without a 'loop' line the track repeats from its first pattern; only 'loop none' makes
        // this null.
        int? loop = 0;
        var loopLine = default(ContentLine);
        MusicVoice? voice = null;
        Pattern? pattern = null;

        foreach (var line in ContentLines.Read(text, file))
        {
            var w = line.Words;
            // Voice names count only while a pattern is open; elsewhere the same word falls
            // through to the switch and is refused there.
            var voiceIndex = pattern != null ? voices.FindIndex(v => v.Name == w[0]) : -1;
            if (voiceIndex >= 0)
            {
                AddRow(pattern!, voiceIndex, line, w);
                continue;
            }
            switch (w[0])
            {
                case "tempo":
                    line.Arguments(w, 1, 1, "beats a minute");
                    tempo = line.Number(w[1], "tempo");
                    // The range is written as a negated match so that NaN, which fails both
                    // comparisons, would be refused too.
                    if (tempo is not (>= MusicLimits.MinTempo and <= MusicLimits.MaxTempo))
                        throw line.Error($"The tempo lies between {MusicLimits.MinTempo} and {MusicLimits.MaxTempo} beats a minute, not {w[1]}.");
                    break;
                case "steps":
                    line.Arguments(w, 1, 1, "steps a beat");
                    steps = line.Integer(w[1], "steps");
                    if (steps is <= 0 or > MusicLimits.MaxStepsPerBeat) throw line.Error($"Steps a beat lie between 1 and {MusicLimits.MaxStepsPerBeat}, not {w[1]}.");
                    break;
                case "gain":
                    line.Arguments(w, 1, 1, "one number");
                    gain = line.Number(w[1], "gain");
                    break;
                case "voice":
                    line.Arguments(w, 2, 2, "a name and a wave (pulse, square, triangle, saw, sine or noise)");
                    if (TrackWords.Contains(w[1]) || VoiceWords.Contains(w[1])) throw line.Error($"'{w[1]}' is a keyword and cannot name a voice.");
                    if (voices.Any(v => v.Name == w[1])) throw line.Error($"Voice '{w[1]}' is defined twice.");
                    if (patterns.Count > 0) throw line.Error("Voices are defined before the patterns.");
                    voice = new MusicVoice(w[1], ParseWave(line, w[2]));
                    voices.Add(voice);
                    pattern = null;
                    break;
                case "pattern":
                    line.Arguments(w, 1, 1, "a name");
                    if (patterns.ContainsKey(w[1])) throw line.Error($"Pattern '{w[1]}' is defined twice.");
                    pattern = new Pattern { Name = w[1], Line = line.Number };
                    // Registered while still empty; AddRow fills the same object as the following
                    // lines are read.
                    patterns.Add(w[1], pattern);
                    // Closes the voice, so a setting such as 'duty' after this line is an error
                    // instead of changing the last voice.
                    voice = null;
                    break;
                case "order":
                    if (w.Length < 2) throw line.Error("'order' lists one or more pattern names.");
                    // Several 'order' lines add up to one list. Each name keeps its own line, so a
                    // later error can point to it.
                    order ??= new();
                    order.AddRange(w.Skip(1).Select(n => (n, line)));
                    pattern = null;
                    voice = null;
                    break;
                case "loop":
                    line.Arguments(w, 1, 1, "an order position (0 is the first) or 'none'");
                    // Only parsed here: the order list may still grow, so the range check waits
                    // until all lines are read.
                    loop = w[1] == "none" ? null : line.Integer(w[1], "loop");
                    loopLine = line;
                    break;
                default:
                    // Tested before the open-pattern case, so a voice setting inside a pattern
                    // gets the message about where it belongs.
                    if (VoiceWords.Contains(w[0]))
                    {
                        if (voice == null) throw line.Error($"'{w[0]}' sets a voice: write it after a 'voice NAME WAVE' line.");
                        SetVoiceField(voice, line, w);
                        break;
                    }
                    if (pattern != null) throw line.Error($"'{w[0]}' is not a voice of this track.");
                    throw line.Error($"Unknown line '{w[0]}'. Expected tempo, steps, gain, voice, pattern, order, loop or a voice setting.");
            }
        }

        if (tempo == null) throw new ContentFormatException(file, 0, "The track has no 'tempo' line.");
        if (voices.Count == 0) throw new ContentFormatException(file, 0, "The track has no voices.");
        if (order == null) throw new ContentFormatException(file, 0, "The track has no 'order' line.");
        // The default 0 always passes, since an 'order' line adds at least one name; loopLine is
        // therefore set whenever this throws.
        if (loop is { } l && (l < 0 || l >= order.Count)) throw loopLine.Error($"The loop position {l} is outside the order list of {order.Count} patterns.");

        // One list per voice. Each order entry adds the same number of steps to all of them, so
        // columns[0].Count is the track's length so far.
        var columns = voices.Select(_ => new List<int>()).ToArray();
        var orderStart = new List<int>();
        foreach (var (patternName, line) in order)
        {
            if (!patterns.TryGetValue(patternName, out var p)) throw line.Error($"The order names pattern '{patternName}', which is not defined.");
            // Covers both -1 (no voice lines) and 0 (lines without steps). A pattern the order
            // doesn't use is not checked.
            if (p.Length <= 0) throw new ContentFormatException(file, p.Line, $"Pattern '{p.Name}' has no steps.");
            orderStart.Add(columns[0].Count);
            // Steps times 60 over steps a minute gives seconds: at tempo 120 with 4 steps a beat,
            // 64 steps last 64 * 60 / 480 = 8 s. Testing before the rows are added keeps a long
            // order from growing the lists past the limit.
            if ((columns[0].Count + p.Length) * 60.0 / (tempo.Value * steps) > MusicLimits.MaxSeconds)
                throw line.Error($"The order makes the track last over {MusicLimits.MaxSeconds} s.");
            for (var v = 0; v < voices.Count; v++)
            {
                if (p.Rows.TryGetValue(v, out var row)) columns[v].AddRange(row);
                else columns[v].AddRange(Enumerable.Repeat(MusicTrack.Rest, p.Length));
            }
        }
        // Converts an order position to a step: patterns of 16, 16 and 32 steps start at 0, 16 and
        // 32, so 'loop 2' gives step 32.
        var loopStep = loop is { } li ? orderStart[li] : (int?)null;
        return new MusicTrack(name, tempo.Value, steps, gain, voices, columns.Select(c => c.ToArray()).ToArray(), loopStep);
    }

    /// <summary>
    /// Must match the cases of SetVoiceField: a word listed only here would be accepted and do
    /// nothing, and one missing here would never reach its case.
    /// </summary>
    private static readonly string[] VoiceWords = { "duty", "envelope", "volume", "vibrato", "drop", "transpose" };

    /// <summary>
    /// Changes the voice already in Decode's list, so a repeated setting replaces the earlier one.
    /// Values are stored before their range check, which does no harm because the exception ends
    /// the decoding.
    /// </summary>
    private static void SetVoiceField(MusicVoice voice, ContentLine line, string[] w)
    {
        switch (w[0])
        {
            case "duty":
                line.Arguments(w, 1, 1, "a fraction 0..1");
                voice.Duty = line.Number(w[1], "duty");
                if (voice.Duty is < 0 or > 1) throw line.Error("duty lies between 0 and 1.");
                break;
            case "envelope":
                voice.Envelope = Envelope.Read(line, w);
                break;
            case "volume":
                line.Arguments(w, 1, 1, "a level 0..1");
                voice.Volume = line.Number(w[1], "volume");
                if (voice.Volume is < 0 or > 1) throw line.Error("volume lies between 0 and 1.");
                break;
            case "vibrato":
                line.Arguments(w, 2, 2, "a depth in semitones and a rate in hertz");
                voice.VibratoDepth = line.Number(w[1], "vibrato depth");
                voice.VibratoRate = line.Number(w[2], "vibrato rate");
                break;
            case "drop":
                line.Arguments(w, 1, 1, "semitones a second");
                voice.Drop = line.Number(w[1], "drop");
                break;
            case "transpose":
                line.Arguments(w, 1, 1, "semitones");
                // Stored on the voice, not added to the steps; MusicRenderer adds it when a note
                // starts.
                voice.Transpose = line.Integer(w[1], "transpose");
                break;
        }
    }

    private static Waveform ParseWave(ContentLine line, string word) => word switch
    {
        "pulse" => Waveform.Pulse,
        "square" => Waveform.Square,
        "triangle" => Waveform.Triangle,
        "saw" => Waveform.Saw,
        "sine" => Waveform.Sine,
        "noise" => Waveform.Noise,
        _ => throw line.Error($"Unknown wave '{word}'. Expected pulse, square, triangle, saw, sine or noise."),
    };

    /// <summary>
    /// Parses one voice's line into step values: "lead C4 - | . E4" becomes 60, Hold, Rest, 64.
    /// </summary>
    private static void AddRow(Pattern p, int voice, ContentLine line, string[] w)
    {
        if (p.Rows.ContainsKey(voice)) throw line.Error($"Voice '{w[0]}' has two lines in pattern '{p.Name}'.");
        // Bars are only for the reader; they take no step and are not counted in the step number
        // of an error.
        var tokens = w.Skip(1).Where(t => t != "|").ToArray();
        var row = new int[tokens.Length];
        for (var i = 0; i < tokens.Length; i++)
        {
            row[i] = tokens[i] switch
            {
                "-" => MusicTrack.Hold,
                "." => MusicTrack.Rest,
                _ => Note(tokens[i]) ?? throw line.Error($"'{tokens[i]}' at step {i + 1} is not a note (C4, F#3, Bb5), '-' (hold) or '.' (rest)."),
            };
        }
        if (p.Length >= 0 && row.Length != p.Length)
            throw line.Error($"Voice '{w[0]}' has {row.Length} steps in pattern '{p.Name}', whose other voices have {p.Length}.");
        p.Length = row.Length;
        p.Rows[voice] = row;
    }

    /// <summary>A note name as a MIDI number: C4 is 60, A4 is 69.</summary>
    public static int? Note(string token)
    {
        // Guarantees that token[1] exists for the accidental test below.
        if (token.Length < 2) return null;
        // The letter may be in either case, but a flat must be a lower-case 'b': "bb3" is B flat,
        // while "BB3" is refused.
        var semitone = char.ToUpperInvariant(token[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -100,
        };
        if (semitone < 0) return null;
        var i = 1;
        if (token[i] == '#') { semitone++; i++; }
        else if (token[i] == 'b') { semitone--; i++; }
        // NumberStyles.None admits digits only, so "C-1" is refused, as is "C#" with no octave.
        if (i >= token.Length || !int.TryParse(token.AsSpan(i), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var octave) || octave > 9) return null;
        // F#3 gives 12 * 4 + 6 = 54. Accidentals may cross the octave: Cb4 gives 60 - 1 = 59, the
        // same as B3.
        return 12 * (octave + 1) + semitone;
    }
}
