namespace Quarrow.Engine.Audio;

/// <summary>
/// The sound of one simulation: the listener's volume and mute, the playback clock the audio sources run on, and the
/// output their voices go to. The clock is real time, so sounds play out while the game is frozen at time scale 0;
/// it holds only while the application is paused.
/// </summary>
public sealed class AudioModule : ISimulationModule
{
    private readonly Simulation sim;
    private readonly List<AudioSource> sounding = new(32);
    private double pausedSeconds;
    private float masterVolume = 1f;
    private bool muted;
    private bool paused;
    private int lastVoice;

    public AudioModule(Simulation simulation, IAudioOutput? output = null)
    {
        sim = simulation;
        Output = output ?? NullAudioOutput.Instance;
    }

    public IAudioOutput Output { get; }

    /// <summary>The listener's volume, 0 to 1, applied over every source's own volume.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            var v = AudioLevel.Clamp(value);
            if (v == masterVolume) return;
            masterVolume = v;
            RefreshVoices();
        }
    }

    /// <summary>Silences every voice without stopping it (the window lost the focus); sources go on playing.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            RefreshVoices();
        }
    }

    /// <summary>
    /// While true the playback clock holds and the output holds every voice, so sounds resume where they were. Follows
    /// the application's pause and resume.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            Output.SetPaused(value);
        }
    }

    /// <summary>Real seconds of playback so far: real time, less the time spent paused.</summary>
    public double Clock => sim.Time.UnscaledTime - pausedSeconds;

    /// <summary>What the listener multiplies every volume by.</summary>
    public float Gain => muted ? 0f : masterVolume;

    /// <summary>Sources that have at least one voice started and not yet ended.</summary>
    public int SoundingSources => sounding.Count;

    internal int NextVoice() => ++lastVoice;

    internal void Track(AudioSource source)
    {
        if (source.Tracked) return;
        source.Tracked = true;
        sounding.Add(source);
    }

    void ISimulationModule.BeginFrame()
    {
        if (paused) pausedSeconds += sim.Time.UnscaledDeltaTime;
    }

    void ISimulationModule.EndFrame()
    {
        // Voices that ran out in the simulation end on the device too, so both agree on what is sounding.
        for (var i = sounding.Count - 1; i >= 0; i--)
        {
            var s = sounding[i];
            if (s.Settle(this)) continue;
            s.Tracked = false;
            sounding.RemoveAt(i);
        }
        Output.Update();
    }

    void ISimulationModule.ApplicationPause(bool applicationPaused) => Paused = applicationPaused;

    private void RefreshVoices()
    {
        foreach (var s in sounding) s.PushSettings(this);
    }
}
