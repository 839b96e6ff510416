using System.Diagnostics;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Audio;

/// <summary>
/// Plays the simulation's voices on the sound device. It only follows: the simulation decides when a voice starts
/// and ends, so a missing or busy device never changes the game. What it plays is kept under full scale by
/// <see cref="MixHeadroom"/>: the voices' volumes are the simulation's times one shared factor.
/// </summary>
internal sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    private readonly SoundOutput device;
    private readonly Func<double> clock;
    private readonly Dictionary<int, Sounding> voices = new();
    private readonly List<int> finished = new();
    private readonly Dictionary<int, Waiting> waiting = new();
    private readonly List<int> ready = new();
    private readonly HashSet<AudioClip> reported = new(ReferenceEqualityComparer.Instance);
    private readonly MixHeadroom headroom = new();
    private double pausedAt = double.NaN;
    private float gain = 1f;

    private sealed class Sounding
    {
        public required Voice Voice;
        public required AudioClip Clip;
        public VoiceSettings Settings;
        public double ChangedAt;
        public double SecondsInAtChange;
    }

    private readonly record struct Waiting(AudioClip Clip, VoiceSettings Settings);

    public DeviceAudioOutput(SoundOutput device, Func<double>? clock = null)
    {
        this.device = device;
        var watch = Stopwatch.StartNew();
        this.clock = clock ?? (() => watch.Elapsed.TotalSeconds);
    }

    public int Playing => voices.Count;

    /// <summary>The factor the voices are turned down by now (1: not at all).</summary>
    public float Gain => gain;

    public void Start(int voice, AudioClip clip, VoiceSettings settings)
    {
        Stop(voice);
        if (!clip.SamplesReady)
        {
            // Music still being rendered: it is heard from its start once it is ready (see Update).
            clip.PrepareSamples();
            waiting[voice] = new Waiting(clip, settings);
            return;
        }
        var now = clock();
        // The newcomer counts before it is heard, so the mix is turned down before the two add up.
        Apply(headroom.Gain(Sources(now).Append((clip, settings.Volume, 0.0, settings.Loop))));
        var v = device.Play(clip, settings.Pitch, settings.Volume * gain, settings.Loop);
        if (v == null) return;
        voices[voice] = new Sounding { Voice = v, Clip = clip, Settings = settings, ChangedAt = now };
    }

    public void Change(int voice, VoiceSettings settings)
    {
        if (waiting.TryGetValue(voice, out var w)) waiting[voice] = w with { Settings = settings };
        if (!voices.TryGetValue(voice, out var p)) return;
        var now = clock();
        p.SecondsInAtChange = SecondsIn(p, now);
        p.ChangedAt = now;
        p.Settings = settings;
        Rebalance();
        p.Voice.Set(settings.Pitch, settings.Volume * gain, settings.Loop);
    }

    public void Stop(int voice)
    {
        waiting.Remove(voice);
        if (!voices.Remove(voice, out var p)) return;
        p.Voice.Dispose();
    }

    public void SetPaused(bool paused)
    {
        var now = clock();
        if (paused && double.IsNaN(pausedAt)) pausedAt = now;
        else if (!paused && !double.IsNaN(pausedAt))
        {
            // The clips stood still meanwhile: they take up again where they were.
            var stood = now - pausedAt;
            foreach (var p in voices.Values) p.ChangedAt += stood;
            pausedAt = double.NaN;
        }
        foreach (var p in voices.Values) p.Voice.SetPaused(paused);
    }

    public void Update()
    {
        StartReady();
        // The device's voices that have run out are let go; the simulation will also say so in its own time.
        finished.Clear();
        foreach (var (id, p) in voices)
        {
            if (p.Voice.HasEnded) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
        Rebalance();
    }

    public void Dispose()
    {
        foreach (var p in voices.Values) p.Voice.Dispose();
        voices.Clear();
        waiting.Clear();
    }

    // Voices whose music has been rendered meanwhile start now; a paused game starts none until it goes on.
    private void StartReady()
    {
        if (waiting.Count == 0 || !double.IsNaN(pausedAt)) return;
        ready.Clear();
        foreach (var (id, w) in waiting)
        {
            if (w.Clip.SamplesReady || w.Clip.SamplesFailed) ready.Add(id);
        }
        foreach (var id in ready)
        {
            waiting.Remove(id, out var w);
            if (w.Clip.SamplesReady) Start(id, w.Clip, w.Settings);
            else ReportFailed(w.Clip);
        }
    }

    // The voice is dropped, so the music would be missing with no word of why; each clip is named once.
    private void ReportFailed(AudioClip clip)
    {
        if (!reported.Add(clip)) return;
        try
        {
            _ = clip.Samples;
        }
        catch (Exception e)
        {
            device.Log.Error($"The sound '{clip.Name}' could not be made and is not heard: {e.GetType().Name}: {e.Message}");
        }
    }

    private double SecondsIn(Sounding p, double now)
    {
        var at = double.IsNaN(pausedAt) ? now : pausedAt;
        return p.SecondsInAtChange + (at - p.ChangedAt) * Math.Max(0f, p.Settings.Pitch);
    }

    private IEnumerable<(AudioClip, float, double, bool)> Sources(double now)
    {
        foreach (var p in voices.Values) yield return (p.Clip, p.Settings.Volume, SecondsIn(p, now), p.Settings.Loop);
    }

    private void Rebalance() => Apply(headroom.Gain(Sources(clock())));

    private void Apply(float g)
    {
        if (g == gain) return;
        gain = g;
        foreach (var p in voices.Values) p.Voice.Set(p.Settings.Pitch, p.Settings.Volume * gain, p.Settings.Loop);
    }
}
