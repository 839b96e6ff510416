using Quarrow.Engine;
using Quarrow.Engine.Storage;
using Quarrow.Game.State;

namespace Quarrow.Game.Screens;

/// <summary>Shows which difficulty is stored: the mark of easy, normal or hardcore, in that order, and no other.</summary>
public sealed class DifficultyMarks : Component
{
    /// <summary>The marks of difficulties 1, 2 and 3.</summary>
    public List<GameObject> marks = new();

    protected override void OnFrame()
    {
        var stored = Simulation.Service<SettingsStore>()?.GetInt(SettingsKeys.Difficulty, SettingsKeys.DifficultyWhenAbsent) ?? 0;
        for (var i = 0; i < marks.Count; i++)
        {
            var on = stored == i + 1;
            if (marks[i] != null && marks[i].ActiveSelf != on) marks[i].SetActive(on);
        }
    }
}
