using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Game.Audio;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Level;

/// <summary>
/// Sends a scene with no way out of its own (the credits) back to the main menu: the menu music starts at once and the
/// menu loads <see cref="Delay"/> seconds later, or at once when the player presses the screens' confirm or back
/// button or clicks, so nobody has to sit out the wait.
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

    private bool leaving;

    protected override void OnFrame()
    {
        var input = Simulation.Input();
        if (input.GetButtonDown(InputNames.Submit) || input.GetButtonDown(InputNames.Cancel) || Tapped(input)) LoadLeve1();
    }

    // The page has no button to click, so a click or a finger anywhere on it leaves as well: a player with only the
    // mouse or a touch screen is not kept waiting.
    private static bool Tapped(InputModule input)
    {
        foreach (var t in input.Touches)
        {
            if (t.Phase == TouchPhase.Began) return true;
        }
        return false;
    }

    /// <summary>Loads the main menu, once.</summary>
    public void LoadLeve1()
    {
        if (leaving) return;
        leaving = true;
        Simulation.Scenes.LoadScene(MainMenuScene);
    }
}
