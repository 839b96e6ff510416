using Quarrow.Engine.Content;

namespace Quarrow.Engine.Audio;

/// <summary>
/// A channel that plays one clip at a time, plus any one-shot sounds laid over it. Whether it is playing is worked out
/// from the clip's length, the pitch and the playback clock (real time), never asked of the sound device, so the window
/// and a headless run play the same game. Disabling the source or deactivating its object stops it.
/// </summary>
public sealed class AudioSource : Component
{
    // A clip is over once its position is within this of its end: frame lengths such as 1/50 s are a hair short as floats,
    // and five of them must cover a 0.1 s clip.
    private const double EndTolerance = 1e-6;

    private AudioClip? clip;
    private float pitch = 1f;
    private float volume = 1f;
    private bool loop;

    private Voice main;
    private bool mainActive;
    private List<Voice>? shots;
    private AudioModule? module;
    private bool moduleLooked;

    internal bool Tracked;

    private struct Voice
    {
        public int Id;
        public AudioClip Clip;
        public double AnchorPosition;
        public double AnchorClock;
        public float VolumeScale;
    }

    /// <summary>The clip <see cref="Play"/> starts. Setting another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            if (mainActive) StopMain();
            clip = value;
        }
    }

    /// <summary>Playback speed factor: 2 plays twice as fast (and an octave higher), so the clip ends in half the time. 0 holds it.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsFinite(value) || value == pitch) return;
            var m = FindModule();
            if (m != null) Settle(m);
            Rebase();
            pitch = value;
            PushSettings(m);
        }
    }

    /// <summary>Volume of this source, 0 to 1, before the listener's volume.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = AudioLevel.Clamp(value);
            if (v == volume) return;
            volume = v;
            var m = FindModule();
            if (m != null) Settle(m);
            PushSettings(m);
        }
    }

    /// <summary>Whether the clip started by <see cref="Play"/> starts over when it ends. Turned off while playing, the clip plays to its end once more.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            if (loop == value) return;
            var m = FindModule();
            if (m != null) Settle(m);
            if (mainActive && !value && main.Clip.Duration > 0)
            {
                var now = m?.Clock ?? 0;
                main.AnchorPosition = Position(main, now) % main.Clip.Duration;
                main.AnchorClock = now;
            }
            loop = value;
            PushSettings(m);
        }
    }

    /// <summary>Starts the clip whenever the source becomes enabled on an active object (a scene's music).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the clip started by <see cref="Play"/> or a one-shot sound has not reached its end.</summary>
    public bool IsPlaying
    {
        get
        {
            var m = FindModule();
            if (m == null) return false;
            var now = m.Clock;
            if (mainActive && !MainOver(now)) return true;
            if (shots != null)
            {
                foreach (var s in shots)
                {
                    if (!Over(s, now)) return true;
                }
            }
            return false;
        }
    }

    /// <summary>Seconds into the clip started by <see cref="Play"/> (within one round when looping); 0 when it is not playing.</summary>
    public float PlaybackSeconds
    {
        get
        {
            var m = FindModule();
            if (m == null || !mainActive || MainOver(m.Clock)) return 0f;
            var p = Position(main, m.Clock);
            var d = main.Clip.Duration;
            return (float)(loop && d > 0 ? p % d : Math.Min(p, d));
        }
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting what this source was playing (one-shots go on).</summary>
    public void Play()
    {
        var m = PlayableModule();
        if (m == null) return;
        Settle(m);
        if (mainActive) StopMain();
        if (clip == null) return;
        main = new Voice { Id = m.NextVoice(), Clip = clip, AnchorPosition = 0, AnchorClock = m.Clock, VolumeScale = 1f };
        mainActive = true;
        m.Output.Start(main.Id, clip, SettingsOf(main, m, loop));
        m.Track(this);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at this source's pitch and volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        var m = PlayableModule();
        if (m == null) return;
        Settle(m);
        shots ??= new List<Voice>(4);
        var v = new Voice
        {
            Id = m.NextVoice(),
            Clip = oneShot,
            AnchorPosition = 0,
            AnchorClock = m.Clock,
            VolumeScale = AudioLevel.Clamp(volumeScale),
        };
        shots.Add(v);
        m.Output.Start(v.Id, oneShot, SettingsOf(v, m, false));
        m.Track(this);
    }

    /// <summary>Stops the clip and every one-shot sound.</summary>
    public void Stop()
    {
        if (mainActive) StopMain();
        if (shots == null || shots.Count == 0) return;
        var m = FindModule();
        foreach (var s in shots) m?.Output.Stop(s.Id);
        shots.Clear();
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && clip != null) Play();
    }

    protected internal override void OnDisabled() => Stop();

    /// <summary>Ends the voices that have run out; false when nothing is left sounding.</summary>
    internal bool Settle(AudioModule m)
    {
        var now = m.Clock;
        if (mainActive && MainOver(now)) StopMain();
        if (shots != null)
        {
            for (var i = shots.Count - 1; i >= 0; i--)
            {
                if (!Over(shots[i], now)) continue;
                m.Output.Stop(shots[i].Id);
                shots.RemoveAt(i);
            }
        }
        return mainActive || (shots != null && shots.Count > 0);
    }

    internal void PushSettings(AudioModule? m)
    {
        if (m == null) return;
        if (mainActive) m.Output.Change(main.Id, SettingsOf(main, m, loop));
        if (shots == null) return;
        foreach (var s in shots) m.Output.Change(s.Id, SettingsOf(s, m, false));
    }

    private VoiceSettings SettingsOf(in Voice v, AudioModule m, bool looping) => new(pitch, volume * v.VolumeScale * m.Gain, looping);

    private void StopMain()
    {
        mainActive = false;
        FindModule()?.Output.Stop(main.Id);
    }

    // A pitch change applies from now on: every voice keeps the position it has reached.
    private void Rebase()
    {
        var m = FindModule();
        if (m == null) return;
        var now = m.Clock;
        if (mainActive)
        {
            main.AnchorPosition = Position(main, now);
            main.AnchorClock = now;
        }
        if (shots == null) return;
        for (var i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            s.AnchorPosition = Position(s, now);
            s.AnchorClock = now;
            shots[i] = s;
        }
    }

    private double Position(in Voice v, double now) => v.AnchorPosition + (now - v.AnchorClock) * Math.Abs(pitch);

    private bool MainOver(double now) => !(loop && main.Clip.Duration > 0) && Over(main, now);

    private bool Over(in Voice v, double now) => Position(v, now) >= v.Clip.Duration - EndTolerance;

    private AudioModule? PlayableModule()
    {
        if (GameObject?.Simulation == null || !IsActiveAndEnabled) return null;
        return FindModule();
    }

    private AudioModule? FindModule()
    {
        if (moduleLooked) return module;
        var sim = GameObject?.Simulation;
        if (sim == null) return null;
        module = sim.Module<AudioModule>();
        moduleLooked = module != null;
        return module;
    }
}
