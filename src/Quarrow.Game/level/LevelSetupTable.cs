namespace Quarrow.Game.Level;

/// <summary>One level's set-up: its caption and the health of its ordinary enemies.</summary>
/// <param name="SceneIndex">The level's build index.</param>
/// <param name="NameTextKey">Key of the caption shown at the start.</param>
/// <param name="MinHealth">Lowest enemy health, included.</param>
/// <param name="MaxHealth">Highest enemy health, included.</param>
/// <param name="EasyReduction">Taken off every enemy's health on easy.</param>
/// <param name="LogBefore">Debug line written before the enemies are set up, if any.</param>
/// <param name="LogAfter">Debug line written after the enemies are set up, if any.</param>
/// <param name="RateUsValue">Value written to the rate-us flag before the enemies are set up, if any.</param>
public sealed record LevelSetupRow(
    int SceneIndex, string NameTextKey, int MinHealth, int MaxHealth, int EasyReduction,
    string? LogBefore = null, string? LogAfter = null, int? RateUsValue = null);

/// <summary>
/// The seventeen levels' set-up by build index, and the difficulty rule that adjusts it. The one place these numbers
/// live: the level manager reads it at every level start.
/// </summary>
public static class LevelSetupTable
{
    /// <summary>Settings-store key of the difficulty: 1 easy, 2 normal, 3 hardcore; absent reads as 0.</summary>
    public const string DifficultyKey = "difficulty";

    public const int Easy = 1;
    public const int Hardcore = 3;

    /// <summary>Added to every ordinary enemy's health on hardcore.</summary>
    public const int HardcoreIncrease = 10;

    public static readonly IReadOnlyList<LevelSetupRow> Rows = new LevelSetupRow[]
    {
        new(2, "levelname1", 12, 12, 5, LogBefore: "第二关", LogAfter: "第二关2222222"),
        new(3, "levelname2", 13, 14, 6, LogBefore: "第3关", LogAfter: "第3关22222222"),
        new(4, "levelname3", 15, 19, 6),
        new(5, "levelname4", 17, 24, 7, RateUsValue: 0),
        new(6, "levelname5", 19, 29, 8),
        new(7, "levelname6", 22, 32, 9),
        new(8, "levelname7", 25, 36, 10),
        new(9, "levelname8", 30, 41, 10),
        new(10, "levelname9", 35, 45, 10),
        new(11, "levelname10", 37, 51, 10),
        new(12, "levelname11", 38, 56, 10),
        new(13, "levelname12", 43, 61, 10),
        new(14, "levelname13", 50, 64, 10),
        new(15, "levelname14", 55, 69, 11),
        new(16, "levelname15", 60, 74, 11),
        new(17, "levelname16", 65, 79, 13),
        new(18, "levelname17", 70, 89, 15, RateUsValue: 1),
    };

    /// <summary>The row of a build index, or null for the scenes that are not levels (the menu, the intro, the credits).</summary>
    public static LevelSetupRow? For(int sceneIndex)
    {
        foreach (var row in Rows)
        {
            if (row.SceneIndex == sceneIndex) return row;
        }
        return null;
    }

    /// <summary>An enemy's rolled health adjusted by the difficulty; normal, none stored and unknown values leave it.</summary>
    public static int Adjust(int health, LevelSetupRow row, int difficulty) => difficulty switch
    {
        Easy => health - row.EasyReduction,
        Hardcore => health + HardcoreIncrease,
        _ => health,
    };
}
