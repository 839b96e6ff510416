using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;
using Quarrow.Game.Audio;
using Quarrow.Game.Localization;
using Quarrow.Game.State;

namespace Quarrow.Game.Dialogue;

/// <summary>
/// The final monologue, started when the captain's log is used: the interface slides away, four story lines follow
/// one another, the screen fades to black, a shot rings out, the saved game is erased and the credits load. Each step
/// is a timed sequence that starts the next, so the whole runs in game time from the first.
/// </summary>
public sealed partial class PlayerText
{
    /// <summary>Seconds from the start to the first line.</summary>
    public const float MonologFirstLine = 8f;

    /// <summary>Seconds between the monologue's lines.</summary>
    public const float MonologLineGap = 12f;

    /// <summary>Seconds from the last line to the fade.</summary>
    public const float MonologToFade = 14f;

    /// <summary>Seconds from the fade to the shot.</summary>
    public const float MonologToShot = 4f;

    /// <summary>Seconds from the shot to the credits.</summary>
    public const float MonologToCredits = 3f;

    /// <summary>The scene the game ends in.</summary>
    public const string CreditsScene = "Credits";

    /// <summary>The monologue's line keys, in order.</summary>
    public static readonly IReadOnlyList<string> MonologKeys = new[] { "zeru_sc_fin_1", "zeru_sc_fin_2", "zeru_sc_fin_3", "zeru_sc_fin_4" };

    private readonly List<Button> bottomButtons = new();

    /// <summary>The bars slide off, the bottom buttons go dead and the player is held still; the first line after 8 s.</summary>
    public IEnumerator<Wait> FinalMonologPT1()
    {
        HoldTheLine();
        if (levelManager is { } level)
        {
            level.topAnim?.Play("InGamBtnTopMoveUp");
            level.bottomAnim?.Play("InGamBtnBottomMoveDown");
            if (level.bottomAnim != null)
            {
                bottomButtons.Clear();
                level.bottomAnim.GameObject.GetComponentsInChildren(bottomButtons, includeInactive: true);
                foreach (var button in bottomButtons) button.Enabled = false;
            }
        }
        // The player stands where he read the log until the end: nothing is left on screen to move him with.
        if (player?.GetComponent<RigidBody>() is { } body) body.Constraints = BodyConstraints.FreezeAll;
        yield return Wait.ForSeconds(MonologFirstLine);
        levelManager?.SetJoystickImage(false);
        SpeakMonologLine(0);
        StartRoutine(FinalMonologPT2());
    }

    public IEnumerator<Wait> FinalMonologPT2() => MonologLine(1, FinalMonologPT3);

    public IEnumerator<Wait> FinalMonologPT3() => MonologLine(2, FinalMonologPT4);

    public IEnumerator<Wait> FinalMonologPT4() => MonologLine(3, FinalMonologPT5);

    /// <summary>The last line shows until the fade to black.</summary>
    public IEnumerator<Wait> FinalMonologPT5()
    {
        yield return Wait.ForSeconds(MonologToFade);
        levelManager?.blackScreen?.Play("BlackScreenFadeIn");
        StartRoutine(FinalMonologPT6());
    }

    /// <summary>The shot, in the dark.</summary>
    public IEnumerator<Wait> FinalMonologPT6()
    {
        yield return Wait.ForSeconds(MonologToShot);
        if (finalShot != null && SoundManager.Of(Simulation) is { } sound) sound.RandomizeSfx(sound.One(finalShot));
        StartRoutine(FinalMonologPT7());
    }

    /// <summary>The game is over: the saved game is erased before the credits load, so continue cannot return here.</summary>
    public IEnumerator<Wait> FinalMonologPT7()
    {
        yield return Wait.ForSeconds(MonologToCredits);
        GlobalControl.Of(Simulation)?.ResetSaved();
        Simulation.Scenes.LoadScene(CreditsScene);
    }

    // A line step: holds remarks back at once, and after the gap speaks its line and starts the next step.
    private IEnumerator<Wait> MonologLine(int line, Func<IEnumerator<Wait>> next)
    {
        HoldTheLine();
        yield return Wait.ForSeconds(MonologLineGap);
        SpeakMonologLine(line);
        StartRoutine(next());
    }

    private void HoldTheLine()
    {
        scriptPhrase = true;
        casualPhrase = false;
        battlePhrase = false;
    }

    private void SpeakMonologLine(int line)
    {
        PlaySpeechBlip();
        if (textComponent != null) textComponent.Color = StoryColor;
        speakOnEvent(new[] { Locale.Text(MonologKeys[line]) });
    }
}
