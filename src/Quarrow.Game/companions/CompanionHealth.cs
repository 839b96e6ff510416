namespace Quarrow.Game.Companions;

/// <summary>
/// The health a companion starts each level with, by its slot and the level's build index: every slot is sturdy in
/// the early levels and much frailer from its own level on, so the late game asks the player to look after them.
/// </summary>
public static class CompanionHealth
{
    /// <summary>Health of every slot before its frail levels.</summary>
    public const int Early = 2000;

    // Slot → (first build index of the frail levels, the health from there).
    private static readonly (int FromScene, int Health)[] Late =
    {
        (7, 400),
        (11, 400),
        (15, 350),
        (16, 350),
    };

    /// <summary>Whether <paramref name="slot"/> is one of the four companion slots.</summary>
    public static bool IsSlot(int slot) => slot >= 0 && slot < Late.Length;

    /// <summary>The start health of <paramref name="slot"/> (0 to 3) in the scene of build index <paramref name="sceneIndex"/>.</summary>
    public static int For(int slot, int sceneIndex) => sceneIndex >= Late[slot].FromScene ? Late[slot].Health : Early;
}
