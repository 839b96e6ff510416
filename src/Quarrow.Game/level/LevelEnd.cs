using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Timing;
using Quarrow.Game.Player;
using Quarrow.Game.State;

namespace Quarrow.Game.Level;

/// <summary>
/// The exit of a level: a trigger that, when the player walks in, writes the points and settings, darkens the screen,
/// slides the bars out, shows the loading overlay and loads the next level three seconds later. It stays armed: a
/// second entry within the wait starts a second wait, which goes with the scene when the first one loads the next level.
/// A level that asks a question at its end (<see cref="ILeavingQuestion"/>) shows it first and leaves after the answer.
/// </summary>
public sealed class LevelEnd : Component
{
    /// <summary>Tag of the player's trigger, the only collider that ends a level.</summary>
    public const string PlayerTriggerTag = "PlayerTrigger";

    /// <summary>Seconds of game time between reaching the exit and the next level's load.</summary>
    public const float LoadDelay = 3f;

    /// <summary>The scene's level manager, found when the player arrives.</summary>
    [NotData] public LevelManager? levelManager;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(PlayerTriggerTag) || other.GameObject.GetComponent<PlayerController>() == null) return;
        levelManager = Simulation.FindObjectOfType<LevelManager>();
        // The progress file is the next level's checkpoint to write; only the points must not wait for it.
        GlobalControl.Of(Simulation)?.SavePointsAndGameSettings();
        // A level that asks the player something at its end leaves once the answer is given.
        if (Simulation.FindObjectOfType<ILeavingQuestion>()?.AskOnLeaving() == true) return;
        StartRoutine(WaitToLoad());
        levelManager?.ShowLeaving();
    }

    /// <summary>Waits <see cref="LoadDelay"/> seconds, then loads the scene after this one in the build list.</summary>
    public IEnumerator<Wait> WaitToLoad()
    {
        yield return Wait.ForSeconds(LoadDelay);
        Simulation.Scenes.LoadScene(Simulation.Scenes.ActiveSceneIndex + 1);
    }
}
