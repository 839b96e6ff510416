using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Desktop.Audio;

/// <summary>
/// Plays the simulation's voices on the sound device. It only follows: the simulation decides when a voice starts
/// and ends, so a missing or busy device never changes the game.
/// </summary>
internal sealed class DeviceAudioOutput : IAudioOutput, IDisposable
{
    private readonly SoundOutput device;
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();

    public DeviceAudioOutput(SoundOutput device) => this.device = device;

    public int Playing => voices.Count;

    public void Start(int voice, AudioClip clip, VoiceSettings settings)
    {
        Stop(voice);
        var v = device.Play(clip, settings.Pitch, settings.Volume, settings.Loop);
        if (v != null) voices[voice] = v;
    }

    public void Change(int voice, VoiceSettings settings)
    {
        if (voices.TryGetValue(voice, out var v)) v.Set(settings.Pitch, settings.Volume, settings.Loop);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        v.Dispose();
    }

    public void SetPaused(bool paused)
    {
        foreach (var v in voices.Values) v.SetPaused(paused);
    }

    public void Update()
    {
        // The device's voices that have run out are let go; the simulation will also say so in its own time.
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            if (v.HasEnded) finished.Add(id);
        }
        foreach (var id in finished) Stop(id);
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) v.Dispose();
        voices.Clear();
    }
}
