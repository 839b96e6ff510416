/*
 * Checks music from its text form to 16-bit samples: MusicDecoder.Decode turns text into a
 * MusicTrack, whose CreateRenderer gives a renderer that is asked for samples buffer by buffer. A
 * renderer keeps its place between calls, so tests that need to start from the beginning create a
 * new one. Expected values are worked out from tempo and steps at 44100 samples a second, and
 * pitch is measured from the samples themselves. Malformed texts must fail with the file, the line
 * and a telling message.
 */
using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

public class MusicTests
{
    private static MusicTrack Track(string text) => MusicDecoder.Decode(text, "t.music", "t");

    // 120 beats a minute, two steps a beat: a step is a quarter second, 11025 samples
    private const string Head = "tempo 120\nsteps 2\nvoice lead pulse\nduty 1\nvolume 1\nenvelope 0 0 1 0\n";

    [Fact]
    public void One_pass_lasts_the_steps_of_the_order_list_and_the_loop_starts_at_its_pattern()
    {
        // The bar sign is not a step, so both patterns have four. The two order lines add up to a
        // b b, 12 steps or 3 seconds. Loop counts order entries from 0, so loop 1 starts at the
        // first b, after 4 steps of 0.25 s.
        var t = Track(Head + "pattern a\nlead C4 - . .\npattern b\nlead E4 - | G4 -\norder a b\norder b\nloop 1");
        Assert.Equal(12, t.StepCount);
        Assert.Equal(0.25, t.SecondsPerStep, 9);
        Assert.Equal(12 * 11025, t.SampleCount);
        Assert.Equal(3f, t.Duration);
        Assert.True(t.Loops);
        Assert.Equal(1f, t.LoopStart);
        var clip = t.ToClip();
        Assert.True(clip.IsMusic);
        Assert.Equal(3f, clip.Duration);
        Assert.Equal(t.SampleCount, clip.Samples!.Length);
        // The clip carries the loop point, so the program's stream plays the intro once.
        Assert.Equal(1f, clip.LoopStart);
        Assert.Equal(0f, Track(Head + "pattern a\nlead C4 - . .\norder a\nloop none").ToClip().LoopStart);
    }

    [Fact]
    public void Holds_keep_a_note_sounding_rests_silence_it_and_unlisted_voices_stay_quiet()
    {
        // With duty 1 the pulse never drops, so a sounding note is a constant 32767 and can be
        // compared exactly. The bass is declared but has no line in the pattern, and must add
        // nothing.
        var t = Track(Head + "voice bass triangle\npattern a\nlead C4 - . C4\norder a\nloop none");
        var pcm = new short[t.SampleCount];
        Assert.Equal(pcm.Length, t.CreateRenderer().Render(pcm));
        Assert.All(pcm[..22050], s => Assert.Equal(32767, s));       // C4 and its hold, steady at full level
        Assert.All(pcm[22050..33075], s => Assert.Equal(0, s));      // the rest, with no release
        Assert.All(pcm[33075..], s => Assert.Equal(32767, s));
    }

    [Fact]
    public void A_released_note_fades_over_its_release_time()
    {
        // One step is a second, 44100 samples, and the release lasts 22050. Halfway through, at
        // 11025, the level is about half of 32767, or 16383; at 22100 the release is over.
        var t = Track("tempo 60\nsteps 1\nvoice v pulse\nduty 1\nvolume 1\nenvelope 0 0 1 0.5\npattern a\nv C4 . .\norder a\nloop none");
        var pcm = new short[t.SampleCount];
        t.CreateRenderer().Render(pcm);
        Assert.InRange(pcm[44100 + 11025], 16300, 16500);   // a quarter second into a half-second release
        Assert.Equal(0, pcm[44100 + 22100]);
    }

    /// <summary>
    /// Counts the rises from zero or below to above zero, one for each cycle, and divides by the
    /// window's length in seconds. The window must hold one steady note. A single count is worth
    /// 44100 / (to - from) Hz, so short windows measure coarsely.
    /// </summary>
    private static double Frequency(short[] pcm, int from, int to)
    {
        var rises = 0;
        for (var i = from + 1; i < to; i++) if (pcm[i - 1] <= 0 && pcm[i] > 0) rises++;
        return rises * 44100.0 / (to - from);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("C5", 523.25)]
    [InlineData("F#4", 369.99)]
    [InlineData("Bb4", 466.16)]
    public void Notes_sound_at_their_equal_tempered_pitch(string note, double hz)
    {
        // The note and its hold last two seconds, so one count is worth 0.5 Hz, well inside the
        // one percent allowed.
        var t = Track($"tempo 60\nsteps 1\nvoice v square\npattern a\nv {note} -\norder a\nloop none");
        var pcm = new short[t.SampleCount];
        t.CreateRenderer().Render(pcm);
        Assert.InRange(Frequency(pcm, 0, pcm.Length), hz * 0.99, hz * 1.01);
    }

    /// <summary>
    /// Numbers follow (octave + 1) * 12 + semitone: A4 is 5 * 12 + 9 = 69. A token that is not a
    /// note gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("C#4", 61)]
    [InlineData("Db4", 61)]
    [InlineData("B3", 59)]
    [InlineData("C0", 12)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    [InlineData("C#", null)]
    [InlineData("Cx4", null)]
    public void Note_names(string token, int? midi) => Assert.Equal(midi, MusicDecoder.Note(token));

    [Fact]
    public void A_looping_track_streams_on_past_its_end_and_a_track_without_a_loop_stops_there()
    {
        var looping = Track("tempo 120\nsteps 2\nvoice lead square\nenvelope 0 0 1 0\npattern a\nlead C4 E4\npattern b\nlead G4 .\norder a b\nloop 1");
        var r = looping.CreateRenderer();
        // The pass is four steps, and the four more hold pattern b twice.
        var buffer = new short[looping.SampleCount + 4 * 11025];
        Assert.Equal(buffer.Length, r.Render(buffer));
        Assert.False(r.Finished);
        // after the pass, play resumes at pattern b: G4 for a step, then the rest
        var start = looping.SampleCount;
        // In a quarter-second window one count is worth 4 Hz, so the range allows 97 to 99 counts
        // around G4's 392 Hz.
        Assert.InRange(Frequency(buffer, start, start + 11025), 388, 396);
        Assert.All(buffer[(start + 11025)..(start + 22050)], s => Assert.Equal(0, s));
        Assert.InRange(Frequency(buffer, start + 22050, start + 33075), 388, 396);

        var once = Track(Head + "pattern a\nlead C4 E4\norder a\nloop none");
        var o = once.CreateRenderer();
        var first = new short[30000];
        // Two steps of 11025 samples fill only part of the buffer; the short count marks the end,
        // and later calls return 0.
        Assert.Equal(22050, o.Render(first));
        Assert.True(o.Finished);
        Assert.Equal(0, o.Render(first));
    }

    [Fact]
    public void Streaming_in_small_buffers_gives_the_same_samples_as_one_large_one()
    {
        // Tempo 137 does not divide into a whole number of samples a beat (2,646,000 / 137), so
        // rounding that depended on buffer borders would show. The noise voice must also repeat
        // exactly in a second renderer.
        const string text = "tempo 137\nvoice a pulse\nduty 0.3\nvibrato 0.2 5\nvoice n noise\ndrop 12\npattern p\na C4 E4 G4 - . C5 - .\nn C6 . C5 . C6 . C5 C5\norder p p\nloop 0";
        var whole = new short[80000];
        Track(text).CreateRenderer().Render(whole);
        var r = Track(text).CreateRenderer();
        var pieces = new List<short>();
        var chunk = new short[1237];
        while (pieces.Count < whole.Length) pieces.AddRange(chunk[..r.Render(chunk)]);
        Assert.Equal(whole, pieces.Take(whole.Length));
    }

    [Theory]
    [InlineData("tempo 120\nvoice v pulse\npattern a\nv C4 C4\nv C4 C4\norder a", 5, "two lines")]
    [InlineData("tempo 120\nvoice v pulse\nvoice w noise\npattern a\nv C4 C4\nw C4\norder a", 6, "has 1 steps")]
    [InlineData("tempo 120\nvoice v pulse\npattern a\nv C4 X4\norder a", 4, "'X4' at step 2")]
    [InlineData("tempo 120\nvoice v pulse\npattern a\nv C4\norder a b", 5, "pattern 'b'")]
    [InlineData("tempo 120\nvoice v pulse\npattern a\nv C4\nq C4\norder a", 5, "not a voice")]
    [InlineData("tempo 120\nvoice v organ", 2, "Unknown wave")]
    [InlineData("tempo 120\nvoice v pulse\npattern a\nv C4\norder a\nloop 1", 6, "outside the order")]
    [InlineData("tempo 120\nduty 0.5", 2, "after a 'voice")]
    [InlineData("voice v pulse\npattern a\nv C4\norder a", 0, "no 'tempo'")]
    [InlineData("tempo 120\nvoice v pulse\nvoice v pulse", 3, "defined twice")]
    [InlineData("tempo 120\nvoice v pulse\nenvelope 0 0 1.5 0", 3, "sustain")]
    [InlineData("tempo 0.01\nvoice v pulse\npattern a\nv C4\norder a", 1, "between 20 and 1000")]
    [InlineData("tempo 1\nvoice v pulse\npattern a\nv C4\norder a", 1, "between 20 and 1000")]
    [InlineData("tempo 120\nsteps 2147483647\nvoice v pulse\npattern a\nv C4\norder a", 2, "between 1 and 64")]
    [InlineData("tempo 20\nsteps 1\nvoice v pulse\npattern a\nv C4 C4 C4 C4 C4 C4 C4 C4 C4 C4\norder a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a a", 6, "over 1800 s")]
    public void Faults_name_the_file_and_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ContentFormatException>(() => Track(text));
        Assert.Equal("t.music", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Problem, StringComparison.Ordinal);
    }
}
