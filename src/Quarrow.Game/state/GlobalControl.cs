using Quarrow.Engine;
using Quarrow.Engine.Audio;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Audio;

namespace Quarrow.Game.State;

/// <summary>
/// The state object: the one component that lives for the whole run and carries what must outlive a scene change (the
/// player's progress, points and settings). Every part of the game reaches it through <see cref="control"/> and reads
/// and writes its fields directly. The first instance is kept across scene loads; a copy that a later scene brings is
/// destroyed on arrival.
/// </summary>
public sealed partial class GlobalControl : Component
{
    /// <summary>The one live state object; null until the first instance is created.</summary>
    public static GlobalControl control = null!;

    /// <summary>
    /// The state object of <paramref name="simulation"/>, or null when it has none. The static reference outlives the run
    /// that set it; a run without its own state object must not read or change an earlier run's progress.
    /// </summary>
    public static GlobalControl? Of(Simulation simulation)
    {
        var c = control;
        return c != null && !c.IsDestroyed && c.GameObject.Simulation == simulation ? c : null;
    }

    /// <summary>The walking speed of a new game, in units per second.</summary>
    public const float NewGameMoveSpeed = 6.0f;

    /// <summary>The player's walking speed in units per second.</summary>
    public float moveSpeed;

    /// <summary>The player's current health; may reach zero or below on the killing hit.</summary>
    public int healthPoints;

    /// <summary>The player's health ceiling.</summary>
    public int maxHealthPoints;

    /// <summary>The player's points. Nothing bounds them below: every spender compares before it subtracts.</summary>
    public int xPoints;

    /// <summary>Index of the equipped gun in the player's inventory (0 to 21).</summary>
    public int activatedGun;

    /// <summary>Which guns the player owns, by gun index; one entry per gun of the inventory. Entry 0, the basic gun, is never cleared.</summary>
    public bool[] gunsAvailable = [];

    /// <summary>Name of the scene of the last level start: continue, restart and revive load it.</summary>
    public string? savedLevel;

    /// <summary>True between a game over and a revive.</summary>
    public bool didDie;

    /// <summary>Number of enemies killed.</summary>
    public int killedEnemies;

    /// <summary>Which companions have joined, by companion slot.</summary>
    public bool[] companionsAvailable = [];

    /// <summary>Each companion's health by slot, carried from level to level.</summary>
    public int[] compHealthPoints = [];

    /// <summary>The gun shop is unlocked.</summary>
    public bool weaponryOn;

    /// <summary>Index of the graphics quality level applied every frame (0 or 1).</summary>
    public int qualityLevel;

    /// <summary>Options switch: the lower quality level was chosen.</summary>
    public bool graphicsOptimized;

    /// <summary>Master volume applied every frame: 1 with sound on, 0 with sound off.</summary>
    public float sounds;

    /// <summary>Options switch: sound was switched off.</summary>
    public bool soundsOff;

    /// <summary>The level music plays only while this is true.</summary>
    public bool music;

    /// <summary>Options switch: music was switched off.</summary>
    public bool musicOff;

    /// <summary>The music source whose enabled flag follows <see cref="music"/> every frame; not stored.</summary>
    public AudioSource? levelMusic;

    /// <summary>The player's shield power is on: the shield shows and bullets do no damage.</summary>
    public bool playerInvincibleOn;

    /// <summary>A shield charge is held: the shield button is usable.</summary>
    public bool shieldButtonOn;

    /// <summary>Stored with the settings and otherwise unused; the difficulty itself lives in the settings store.</summary>
    public bool hardcoreON;

    /// <summary>No game has been saved yet. Computed when the object is created from whether both save files exist.</summary>
    public bool firstGameEver;

    /// <summary>Stored with the settings; nothing changes it.</summary>
    public int appLaunches;

    /// <summary>The movement joystick stays pinned at its place (true) or jumps to the touch point (false).</summary>
    public bool joystickStaysInFixedPosition = true;

    protected override void OnCreated()
    {
        if (control == null || control.IsDestroyed || control.GameObject.Simulation != Simulation)
        {
            Simulation.KeepAcrossLoads(GameObject);
            control = this;
        }
        else if (control != this)
        {
            // The kept object's music channel went with the scene before; the copy names this scene's channel.
            if (levelMusic != null && (control.levelMusic == null || control.levelMusic.IsDestroyed)) control.levelMusic = levelMusic;
            Destroy(GameObject);
        }
        joystickStaysInFixedPosition = true;
        firstGameEver = !(SaveFileExists(SaveFiles.ProgressFileName) && SaveFileExists(SaveFiles.SettingsFileName));
        // The first read of the points and settings, before any other component's first frame.
        if (control == this) LoadPointsAndGameSettings();
    }

    protected override void OnFrame()
    {
        // A copy waiting for its destruction must not override the kept object's settings for the rest of the frame.
        if (control != this) return;
        Display.Of(Simulation).QualityLevel = qualityLevel;
        if (Simulation.Module<AudioModule>() is { } audio) audio.MasterVolume = sounds;
        // A scene that brings no copy of the state object still has its own music channel for the switch to reach.
        if (levelMusic == null || levelMusic.IsDestroyed) levelMusic = SoundManager.Of(Simulation)?.menuMusicSource;
        if (levelMusic != null) levelMusic.Enabled = music;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (control != this) return;
        // The settings file is read back below; what was earned since the last write would be lost without this write.
        if (paused) SavePointsAndGameSettings();
        LoadPointsAndGameSettings();
    }

    protected override void OnApplicationQuit()
    {
        if (control != this) return;
        SavePointsAndGameSettings();
    }

    protected override void OnDestroyed()
    {
        if (control == this) control = null!;
    }
}
