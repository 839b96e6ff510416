using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Content;

namespace Quarrow.Game.Audio;

/// <summary>
/// The scene's one sound-effect player: nine channels, each effect played at a random pitch so repeated shots, clicks
/// and hits never sound the same. Callers hand over their own clips; a channel restart cuts what it was playing.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The live manager; a reference to a destroyed manager counts as none.</summary>
    public static SoundManager? instance;

    /// <summary>General channel: interface clicks, pick-ups, doors, explosions, enemy deaths.</summary>
    public AudioSource? efxSource;
    /// <summary>Second player channel; only <see cref="RandomizePlayerSfx2"/> plays on it.</summary>
    public AudioSource? playerEfxSource2;
    /// <summary>Enemy channel 1: enemy shots take the first of the four that is free.</summary>
    public AudioSource? enemyEfxSource;
    /// <summary>Enemy channel 2: enemy shots take the first of the four that is free.</summary>
    public AudioSource? enemyEfxSource2;
    /// <summary>Enemy channel 3: enemy shots take the first of the four that is free.</summary>
    public AudioSource? enemyEfxSource3;
    /// <summary>Enemy channel 4: enemy shots take the first of the four that is free.</summary>
    public AudioSource? enemyEfxSource4;
    /// <summary>Player channel: gun shots, the player's hit sound, the speech blip.</summary>
    public AudioSource? playerEfxSource;
    /// <summary>Music channel (menu track, ambient loop, battle music); switched directly by its callers.</summary>
    public AudioSource? menuMusicSource;
    /// <summary>Companion channel: companion shots and hits.</summary>
    public AudioSource? companionEfxSource;

    /// <summary>Battle tracks; one is picked at random when a fight starts.</summary>
    public List<AudioClip> battleMusic = new();
    /// <summary>The levels' ambient loop.</summary>
    public AudioClip? ambientSound;
    /// <summary>The main menu's music.</summary>
    public AudioClip? menuMusicTrack;
    /// <summary>Lowest pitch factor of a played effect.</summary>
    public float lowPitchRange = 0.8f;
    /// <summary>Highest pitch factor of a played effect.</summary>
    public float highPitchRange = 1.2f;

    private readonly List<AudioClip> single = new(1);

    /// <summary>The live manager, or null when there is none or it was destroyed with its scene.</summary>
    public static SoundManager? Live => instance != null && !instance.IsDestroyed ? instance : null;

    /// <summary>The live manager of <paramref name="simulation"/>, or null: a manager left by an earlier run does not serve this one.</summary>
    public static SoundManager? Of(Simulation simulation)
    {
        var m = Live;
        return m != null && m.GameObject.Simulation == simulation ? m : null;
    }

    protected override void OnCreated()
    {
        // A manager left over from another run (a test, a restarted session) counts as none.
        if (Of(Simulation) == null)
        {
            instance = this;
        }
        else if (instance != this)
        {
            // The first manager keeps serving; a second one in the same scene goes at once, object and all.
            Simulation.Destroy(GameObject);
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void RandomizeSfx(List<AudioClip> clips) => Play(efxSource, clips);
    public void RandomizePlayerSfx(List<AudioClip> clips) => Play(playerEfxSource, clips);
    public void RandomizePlayerSfx2(List<AudioClip> clips) => Play(playerEfxSource2, clips);
    public void RandomizeEnemySfx(List<AudioClip> clips) => Play(enemyEfxSource, clips);
    public void RandomizeEnemySfx2(List<AudioClip> clips) => Play(enemyEfxSource2, clips);
    public void RandomizeEnemySfx3(List<AudioClip> clips) => Play(enemyEfxSource3, clips);
    public void RandomizeEnemySfx4(List<AudioClip> clips) => Play(enemyEfxSource4, clips);
    public void RandomizeCompanionSfx(List<AudioClip> clips) => Play(companionEfxSource, clips);

    /// <summary>
    /// Plays on the first of the first <paramref name="channels"/> enemy channels that is not playing; silent when all
    /// are busy, so a crowd firing together makes at most that many shot sounds. Returns whether a channel was free.
    /// </summary>
    public bool RandomizeOnFreeEnemyChannel(List<AudioClip> clips, int channels = 4)
    {
        for (var i = 0; i < Math.Min(channels, 4); i++)
        {
            var source = EnemyChannel(i);
            if (source == null || source.IsPlaying) continue;
            Play(source, clips);
            return true;
        }
        return false;
    }

    /// <summary>Whether a channel is playing; a missing channel counts as silent.</summary>
    public static bool IsBusy(AudioSource? channel) => channel != null && channel.IsPlaying;

    private AudioSource? EnemyChannel(int index) => index switch
    {
        0 => enemyEfxSource,
        1 => enemyEfxSource2,
        2 => enemyEfxSource3,
        _ => enemyEfxSource4,
    };

    /// <summary>
    /// <paramref name="clip"/> as the one-clip list the randomizing operations take, for the callers that hand over a
    /// single clip of their own (all of the game's). The list is the manager's, refilled on every call; an operation
    /// has read it before it returns, so it is never kept.
    /// </summary>
    public List<AudioClip> One(AudioClip clip)
    {
        single.Clear();
        single.Add(clip);
        return single;
    }

    private void Play(AudioSource? channel, List<AudioClip> clips)
    {
        // The index is drawn before the pitch, from the one shared generator, whatever the channel.
        var index = Random.Range(0, clips.Count);
        var pitch = Random.Range(lowPitchRange, highPitchRange);
        if (channel == null) return;
        channel.Pitch = pitch;
        channel.Clip = clips[index];
        channel.Play();
    }
}
