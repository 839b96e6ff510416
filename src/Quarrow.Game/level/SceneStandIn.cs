using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Timing;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Level;

/// <summary>
/// Holds the place of a scene that is not built yet (the intro, the later levels): after <see cref="delay"/> seconds
/// it loads <see cref="nextScene"/>, or the next scene of the build list when that is empty, so the chain of scenes
/// can be played through from the menu to the credits. A press of "Fire" or Enter goes on at once. In a scene with a
/// level manager it leaves as a level's exit does.
/// </summary>
public sealed class SceneStandIn : Component
{
    /// <summary>The scene to load by name; empty for the next build index.</summary>
    public string nextScene = "";

    /// <summary>Seconds of game time before the load.</summary>
    public float delay = 4f;

    /// <summary>"Fire" or Enter loads the next scene at once.</summary>
    public bool skippable = true;

    private bool loading;

    protected override void OnFirstFrame()
    {
        // No player stands in a stand-in, so the gun button would only show the template's picture, not the gun the
        // player owns; the button goes rather than show the wrong gun.
        if (Simulation.FindObjectOfType<LevelManager>() is { gunInventoryButton: { } gunButton }) gunButton.SetActive(false);
        Schedule(nameof(LoadNext), delay);
    }

    protected override void OnFrame()
    {
        if (!skippable || loading) return;
        var input = Simulation.Input();
        if (input.GetButtonDown(InputNames.Fire) || input.GetKeyDown(Key.Enter)) LoadNext();
    }

    /// <summary>Loads the next scene now.</summary>
    public void LoadNext()
    {
        if (loading) return;
        loading = true;
        CancelScheduled();
        // A stand-in level leaves as a level does: a question it asks at its end, the dark screen and loading overlay,
        // then the load.
        if (Simulation.FindObjectOfType<LevelManager>() is { } level) StartRoutine(Leave(level));
        else Load();
    }

    private IEnumerator<Wait> Leave(LevelManager level)
    {
        // The question waits a frame: the key that went on would otherwise answer it at once, being also "Submit".
        if (Simulation.FindObjectOfType<ILeavingQuestion>() is { } question)
        {
            yield return Wait.NextFrame;
            if (question.AskOnLeaving()) yield break;
        }
        level.ShowLeaving();
        yield return Wait.For(LoadAfter(LevelEnd.LoadDelay));
    }

    private IEnumerator<Wait> LoadAfter(float seconds)
    {
        yield return Wait.ForSeconds(seconds);
        Load();
    }

    private void Load()
    {
        if (nextScene.Length > 0) Simulation.Scenes.LoadScene(nextScene);
        else Simulation.Scenes.LoadScene(Simulation.Scenes.ActiveSceneIndex + 1);
    }
}
