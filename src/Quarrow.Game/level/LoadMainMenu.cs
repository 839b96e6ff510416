using Quarrow.Engine;
using Quarrow.Game.Audio;

namespace Quarrow.Game.Level;

/// <summary>
/// Sends a scene with no way out of its own (the credits) back to the main menu: the menu music starts at once and the
/// menu loads <see cref="Delay"/> seconds later.
/// </summary>
public sealed class LoadMainMenu : Component
{
    /// <summary>Seconds of game time before the main menu loads.</summary>
    public const float Delay = 42f;

    /// <summary>The scene loaded at the end.</summary>
    public const string MainMenuScene = "MainMenu";

    protected override void OnFirstFrame()
    {
        var sound = SoundManager.Of(Simulation);
        var music = sound?.menuMusicSource;
        if (music != null)
        {
            music.Stop();
            music.Clip = sound!.menuMusicTrack;
            music.Play();
        }
        Schedule(nameof(LoadLeve1), Delay);
    }

    /// <summary>Loads the main menu.</summary>
    public void LoadLeve1() => Simulation.Scenes.LoadScene(MainMenuScene);
}
