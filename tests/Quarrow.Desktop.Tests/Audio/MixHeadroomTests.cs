using Quarrow.Desktop.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Tests.Audio;

/// <summary>
/// The device adds its voices up; the shared factor must keep that sum under full scale at every sample, however many
/// sounds start together. The mix is worked out here sample by sample, with the factor taken once a frame as the
/// program does.
/// </summary>
public class MixHeadroomTests
{
    private const int Rate = 44100;
    private const double Frame = 1.0 / 30.0;

    // A shot: a loud crack falling away over a fifth of a second.
    private static readonly AudioClip Shot = Clip("shot", 0.2, 0.95, i => Math.Sin(i * 0.9) * Math.Exp(-i / 1500.0));

    // A music bed, steady and looping.
    private static readonly AudioClip Music = Clip("music", 2.0, 0.6, i => Math.Sin(i * 0.05));

    private static AudioClip Clip(string name, double seconds, double level, Func<int, double> shape)
    {
        var n = (int)(seconds * Rate);
        var samples = new short[n];
        var max = 0.0;
        for (var i = 0; i < n; i++) max = Math.Max(max, Math.Abs(shape(i)));
        for (var i = 0; i < n; i++) samples[i] = (short)Math.Round(shape(i) / max * level * 32767);
        return new AudioClip(name, (float)seconds, samples, Rate);
    }

    public static TheoryData<string, int, int, float, bool> Crowds => new()
    {
        // why, shots, frames between two shots, shot volume, music under them
        { "one shot", 1, 0, 1f, false },
        { "four at once", 4, 0, 1f, false },
        { "a burst, one a frame", 12, 1, 1f, false },
        { "fifty at once over music", 50, 0, 0.9f, true },
        { "a long fight over music", 40, 3, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void The_mix_never_reaches_full_scale_however_many_sounds_play(string why, int shots, int spacing, float volume, bool music)
    {
        var headroom = new MixHeadroom();
        var voices = new List<(AudioClip Clip, float Volume, double Start, bool Loop)>();
        if (music) voices.Add((Music, 1f, 0.0, true));
        for (var k = 0; k < shots; k++) voices.Add((Shot, volume, 0.1 + k * spacing * Frame, false));
        var end = voices.Max(v => v.Start) + 0.3;
        var loudest = 0.0;
        for (var frame = 0; frame * Frame < end; frame++)
        {
            var now = frame * Frame;
            // The program asks once a frame, after starting the frame's new voices: a voice due within this frame counts from its start.
            var sounding = voices.Where(v => v.Start < now + Frame && (v.Loop || now - v.Start < v.Clip.Duration));
            var gain = headroom.Gain(sounding.Select(v => (v.Clip, v.Volume, Math.Max(0.0, now - v.Start), v.Loop)));
            for (var i = (int)(now * Rate); i < (int)((now + Frame) * Rate); i++)
            {
                var t = i / (double)Rate;
                var sum = 0.0;
                foreach (var v in voices)
                {
                    var at = (int)((t - v.Start) * Rate);
                    if (at < 0) continue;
                    var samples = v.Clip.Samples!;
                    if (v.Loop) at %= samples.Length;
                    else if (at >= samples.Length) continue;
                    sum += v.Volume * samples[at] / 32768.0;
                }
                loudest = Math.Max(loudest, Math.Abs(sum * gain));
            }
        }
        Assert.True(loudest <= MixHeadroom.Ceiling + 1e-6, $"{why}: the mix reached {loudest:0.000} of full scale");
        // Turned down no further than needed: a lone loud shot still reaches the ceiling.
        if (shots == 1 && !music) Assert.True(loudest > MixHeadroom.Ceiling - 0.01, $"{why}: turned down to {loudest:0.000}");
    }
}
