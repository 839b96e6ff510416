using Quarrow.Engine.Content;

namespace Quarrow.Engine.Audio;

/// <summary>How one voice sounds: its pitch factor, its volume after the listener's volume and mute, and looping.</summary>
public readonly record struct VoiceSettings(float Pitch, float Volume, bool Loop);

/// <summary>
/// Where the simulation's voices become sound: the program plays them through the sound card, headless runs drop or
/// record them. The simulation decides when a voice starts and ends; an output only follows, so a device that is
/// missing, late or limited never changes what the game does.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> from its beginning as the voice <paramref name="voice"/> (a number never used before).</summary>
    void Start(int voice, AudioClip clip, VoiceSettings settings);

    /// <summary>A started voice changed its pitch, volume or looping.</summary>
    void Change(int voice, VoiceSettings settings);

    /// <summary>Ends a voice. Also called for voices that have run out by themselves; an unknown or finished voice is ignored.</summary>
    void Stop(int voice);

    /// <summary>Every voice holds where it is (true) or goes on (false): the application lost or regained the foreground.</summary>
    void SetPaused(bool paused);

    /// <summary>Once at the end of every frame, for housekeeping such as refilling streamed music.</summary>
    void Update() { }
}
