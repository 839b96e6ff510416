using Quarrow.Engine.Interface;
using Quarrow.Engine.Storage;
using Quarrow.Game.Enemies;
using Quarrow.Game.Localization;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Level;

public sealed partial class LevelManager
{
    /// <summary>The text field of the level-name caption: on its object or below it.</summary>
    private TextField? Caption => levelName?.GetComponent<TextField>() ?? levelName?.GetComponentInChildren<TextField>(includeInactive: true);

    /// <summary>
    /// The level's caption and the health of the ordinary enemies that stand in it at the start, by build index
    /// (<see cref="LevelSetupTable"/>) and the difficulty stored at this moment. Bosses keep their own health; scenes
    /// that are not levels are left as they are.
    /// </summary>
    public void LevelSetup()
    {
        var row = LevelSetupTable.For(sceneID);
        if (row == null) return;
        if (Caption is { } caption) caption.Text = Locale.Text(row.NameTextKey);
        if (row.LogBefore != null) Log.Info(row.LogBefore);
        var settings = Simulation.Service<SettingsStore>();
        if (row.RateUsValue is { } rateUs && settings != null)
        {
            settings.SetInt(RateUsKey, rateUs);
            settings.Save();
        }
        var difficulty = settings?.GetInt(LevelSetupTable.DifficultyKey) ?? 0;
        foreach (var enemy in enemies)
        {
            if (enemy.GetComponent<Boss>() != null) continue;
            var rolled = Random.Range(row.MinHealth, row.MaxHealth + 1);
            enemy.healthPoints = LevelSetupTable.Adjust(rolled, row, difficulty);
        }
        if (row.LogAfter != null) Log.Info(row.LogAfter);
    }
}
