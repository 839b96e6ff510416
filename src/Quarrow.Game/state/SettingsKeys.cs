namespace Quarrow.Game.State;

/// <summary>
/// Every key the game keeps in the settings store, with the value a reader takes when the key is absent. All values are
/// 32-bit integers.
/// </summary>
public static class SettingsKeys
{
    /// <summary>1 easy, 2 normal, 3 hardcore.</summary>
    public const string Difficulty = "difficulty";

    /// <summary>Read when absent: no difficulty adjustment of enemy health.</summary>
    public const int DifficultyWhenAbsent = 0;

    /// <summary>What the main menu stores when the key is missing.</summary>
    public const int DifficultyFirstStored = 2;

    /// <summary>The chosen interface language as a language number; absent, the system language's number is read.</summary>
    public const string Locale = "locale";

    /// <summary>Written only: 1 or 0; nothing reads it.</summary>
    public const string RateUsBarActivated = "rateUsBarActivated";

    /// <summary>Counter kept for the third point-pack button.</summary>
    public const string Button3 = "button3";

    public const int Button3WhenAbsent = 2;

    /// <summary>Counter kept for the fourth point-pack button.</summary>
    public const string Button4 = "button4";

    public const int Button4WhenAbsent = 3;

    /// <summary>The desktop's sponsor layer: 1 on, 0 off (the options switch). Off, the bridge's requests do nothing.</summary>
    public const string SponsorLayer = "sponsorLayer";

    public const int SponsorLayerWhenAbsent = 1;

    /// <summary>The options' comfort switch: 1 keeps the camera still on hits and the hit flashes from blinking, 0 plays them fully.</summary>
    public const string ReduceScreenEffects = "reduceScreenEffects";

    public const int ReduceScreenEffectsWhenAbsent = 0;
}
