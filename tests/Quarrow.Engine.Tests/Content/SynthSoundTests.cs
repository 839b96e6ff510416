using Quarrow.Engine.Content;

namespace Quarrow.Engine.Tests.Content;

public class SynthSoundTests
{
    private static SynthSound Sfx(string text) => SoundEffectDecoder.Decode(text, "t.sfx", "t");

    // A pulse that is high all the time is a steady +1, so the samples show the envelope itself.
    private const string Steady = "wave pulse\nduty 1\npitch 100\nvolume 1\n";

    [Theory]
    [InlineData(0.06f, 2646)]
    [InlineData(0.5f, 22050)]
    [InlineData(1f / 3f, 14700)]
    [InlineData(0.00001f, 0)]
    [InlineData(2.25f, 99225)]
    public void The_clip_has_exactly_the_samples_of_its_duration(float seconds, int samples)
    {
        var clip = Sfx($"duration {seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture)}\nwave square\n").ToClip();
        Assert.Equal(samples, clip.Samples!.Length);
        Assert.Equal(44100, clip.SampleRate);
        Assert.Equal(samples / 44100f, clip.Duration);
        Assert.InRange(clip.Duration, seconds - 0.5f / 44100, seconds + 0.5f / 44100);
    }

    [Fact]
    public void The_envelope_rises_decays_holds_and_releases_to_silence_at_the_end()
    {
        // attack 0.1 s, decay 0.1 s to half, release 0.2 s of a 1 s sound: held until 0.8 s
        var pcm = Sfx("duration 1\n" + Steady + "envelope 0.1 0.1 0.5 0.2").Render();
        Assert.Equal(44100, pcm.Length);
        Assert.Equal(0, pcm[0]);
        Assert.InRange(pcm[2205], 16300, 16470);      // 0.05 s: half way up
        Assert.InRange(pcm[4410], 32700, 32767);      // 0.1 s: the top
        Assert.InRange(pcm[6615], 24500, 24650);      // 0.15 s: half way down to the sustain
        Assert.InRange(pcm[13230], 16370, 16400);     // 0.3 s: sustain
        Assert.InRange(pcm[35270], 16370, 16400);     // just before the release
        Assert.InRange(pcm[39690], 8150, 8230);       // 0.9 s: half way through the release
        Assert.InRange(pcm[^1], 0, 40);               // the release ends with the sound
        Assert.True(pcm.Zip(pcm.Skip(1)).Skip(35300).All(p => p.Second <= p.First), "the release never rises");
    }

    [Theory]
    // A narrow pulse is low most of the time; a low triangle starts at its bottom; slow noise holds one level long.
    [InlineData("wave pulse\nduty 0.1\npitch 95\nenvelope 0.003 0.02 0.8 0.03")]
    [InlineData("wave pulse\nduty 0.1 0.6\npitch 300 90\nenvelope 0.0005 0.03 0.4 0.05")]
    [InlineData("wave triangle\npitch 70 40\nenvelope 0.001 0.1 0.4 0.2")]
    [InlineData("wave noise\npitch 300 200\nlowpass 800 300\nseed 4")]
    public void A_sound_averages_to_silence_whatever_its_waves(string layer)
    {
        var pcm = Sfx("duration 0.3\ngain 0.8\n" + layer + "\nvolume 0.5").Render();
        var mean = pcm.Average(s => (double)s) / 32768.0;
        Assert.InRange(mean, -0.001, 0.001);
        Assert.Contains(pcm, s => Math.Abs((int)s) > 3000);
    }

    [Fact]
    public void A_mix_that_would_pass_full_scale_is_turned_down_as_a_whole_not_cut_flat()
    {
        // Two sines adding up to 1.6: the whole sound is scaled to reach full scale once, keeping its shape.
        var pcm = Sfx("duration 0.1\ngain 1\nwave sine\npitch 441\nvolume 0.8\nenvelope 0 0 1 0\nlayer\nwave sine\npitch 441\nvolume 0.8\nenvelope 0 0 1 0").Render();
        Assert.InRange(pcm.Max(s => (int)s), 32700, 32767);
        // One sample a cycle touches the top; cut flat, two fifths of every cycle would.
        Assert.True(pcm.Count(s => s == 32767) < pcm.Length / 50, "its peaks are not cut off flat");
        // The quarter of a cycle rises as a sine would: half way up at a twelfth of the cycle.
        Assert.InRange(pcm[100 / 12], 15500, 17300);
    }

    [Fact]
    public void Volume_and_gain_scale_the_level_and_loud_mixes_are_clipped_not_wrapped()
    {
        var quiet = Sfx("duration 0.1\ngain 0.5\nwave pulse\nduty 1\nvolume 0.5\nenvelope 0 0 1 0").Render();
        Assert.All(quiet, s => Assert.InRange(s, 8190, 8193));
        var loud = Sfx("duration 0.1\ngain 1\n" + Steady + "envelope 0 0 1 0\nlayer\n" + Steady + "envelope 0 0 1 0").Render();
        Assert.All(loud, s => Assert.Equal(32767, s));
    }

    private static double Frequency(short[] pcm, int from, int to)
    {
        var rises = 0;
        for (var i = from + 1; i < to; i++) if (pcm[i - 1] <= 0 && pcm[i] > 0) rises++;
        return rises * 44100.0 / (to - from);
    }

    [Fact]
    public void Pitch_slides_from_its_start_to_its_end()
    {
        var steady = Sfx("duration 0.5\nwave square\npitch 441\nenvelope 0 0 1 0").Render();
        Assert.InRange(Frequency(steady, 0, steady.Length), 436, 446);
        var slide = Sfx("duration 1\nwave square\npitch 880 220\nenvelope 0 0 1 0").Render();
        Assert.InRange(Frequency(slide, 0, 2205), 820, 900);
        Assert.InRange(Frequency(slide, 22050 - 1100, 22050 + 1100), 420, 460);   // half way, exponentially: 440
        Assert.InRange(Frequency(slide, 44100 - 2205, 44100), 210, 245);
        var linear = Sfx("duration 1\nwave square\npitch 880 220\nslide linear\nenvelope 0 0 1 0").Render();
        Assert.InRange(Frequency(linear, 22050 - 1100, 22050 + 1100), 520, 580);  // half way, linearly: 550
    }

    [Fact]
    public void Square_edges_are_rounded_over_a_sample_so_high_notes_do_not_alias()
    {
        // 441 Hz: a period of exactly 100 samples, edges at every 50
        var pcm = Sfx("duration 0.1\nwave square\npitch 441\nvolume 1\nenvelope 0 0 1 0").Render();
        foreach (var edge in new[] { 100, 150, 200, 250 }) Assert.InRange(pcm[edge], (short)-400, (short)400);
        foreach (var high in new[] { 110, 125, 140, 210 }) Assert.Equal(32767, pcm[high]);
        foreach (var low in new[] { 160, 175, 190 }) Assert.Equal(-32767, pcm[low]);
    }

    [Fact]
    public void An_echo_repeats_the_sound_after_its_delay_fainter_each_time_and_fades_out_at_the_end()
    {
        // a steady burst for the first 0.1 s, echoed every 0.2 s at half the level
        var pcm = Sfx("duration 1\necho 0.2 0.5\n" + Steady + "envelope 0 0 1 0\ntime 0 0.1").Render();
        Assert.Equal(32767, pcm[2000]);
        Assert.Equal(0, pcm[6000]);                           // silence between the burst and its echo
        Assert.InRange(pcm[8820 + 2000], 16380, 16390);       // first echo at half
        Assert.InRange(pcm[17640 + 2000], 8190, 8195);        // second at a quarter
        Assert.Equal(0, pcm[8820 + 6000]);
        var plain = Sfx("duration 1\n" + Steady + "envelope 0 0 1 0\ntime 0 0.1").Render();
        Assert.Equal(0, plain[8820 + 2000]);
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void An_arpeggio_steps_through_its_intervals_at_its_rate()
    {
        // 10 steps a second: 0.1 s at the root, 0.1 s an octave up, then back
        var pcm = Sfx("duration 0.4\nwave square\npitch 400\narpeggio 10 0 12\nenvelope 0 0 1 0").Render();
        Assert.InRange(Frequency(pcm, 0, 4410), 380, 420);
        Assert.InRange(Frequency(pcm, 4410, 8820), 780, 820);
        Assert.InRange(Frequency(pcm, 8820, 13230), 380, 420);
    }

    [Fact]
    public void A_layer_sounds_only_in_its_own_time()
    {
        var pcm = Sfx("duration 0.3\n" + Steady + "envelope 0 0 1 0\ntime 0.1 0.1").Render();
        Assert.All(pcm[..4410], s => Assert.Equal(0, s));
        Assert.All(pcm[4410..8820], s => Assert.Equal(32767, s));
        Assert.All(pcm[8820..], s => Assert.Equal(0, s));
    }

    [Theory]
    [InlineData("square")]
    [InlineData("pulse")]
    [InlineData("triangle")]
    [InlineData("saw")]
    [InlineData("sine")]
    [InlineData("noise")]
    public void Every_wave_renders_the_same_samples_each_time_and_differs_from_the_others(string wave)
    {
        var text = $"duration 0.2\nwave {wave}\nduty 0.25\npitch 300 600\nvibrato 0.5 6\nlowpass 4000\nvolume 0.8";
        var a = Sfx(text).Render();
        Assert.Equal(a, Sfx(text).Render());
        Assert.Contains(a, s => s > 3000);
        Assert.Contains(a, s => s < -3000);
        foreach (var other in new[] { "square", "pulse", "triangle", "saw", "sine", "noise" }.Where(w => w != wave))
            Assert.NotEqual(a, Sfx(text.Replace($"wave {wave}", $"wave {other}", StringComparison.Ordinal)).Render());
    }

    [Theory]
    [InlineData("wave square", 0, "no 'duration'")]
    [InlineData("duration 0", 1, "above zero")]
    [InlineData("duration 1\nwave hum", 2, "Unknown wave 'hum'")]
    [InlineData("duration 1\nwave sine\npitch -3", 3, "above zero")]
    [InlineData("duration 1\nenvelope 0.1 0.1 2 0.1", 2, "sustain")]
    [InlineData("duration 1\nenvelope 0.1 0.1", 2, "ATTACK DECAY SUSTAIN RELEASE")]
    [InlineData("duration 1\nenvelope 0.1 -0.1 1 0.1", 2, "cannot be negative")]
    [InlineData("duration 1\nvolume 1,5", 2, "must be a number")]
    [InlineData("duration 1\nwave sine\nwave saw", 3, "set twice")]
    [InlineData("duration 1\nduration 2", 2, "set twice")]
    [InlineData("duration 1\nreverb 3", 2, "Unknown line 'reverb'")]
    [InlineData("duration 1\necho 0.2 1", 2, "never fade")]
    [InlineData("duration 1\necho 0.2", 2, "a delay in seconds")]
    [InlineData("duration 0.5\nwave sine\nlayer\nwave saw\ntime 0.5", 5, "after the sound has ended")]
    [InlineData("duration 100000000\nwave sine", 1, "at most 60 s")]
    [InlineData("gain 1\nduration 40000\nwave sine", 2, "at most 60 s")]
    public void Faults_name_the_file_and_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ContentFormatException>(() => Sfx(text));
        Assert.Equal("t.sfx", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fragment, e.Problem, StringComparison.Ordinal);
    }
}
