namespace Quarrow.Game.Level;

/// <summary>
/// The health texts shown so far for one maximum, each made once: a fight hits the player several times a second and
/// the text changes with every hit, but it only ever shows the values from zero to the maximum.
/// </summary>
internal sealed class HealthTexts
{
    // A maximum above this is kept only for its lowest values; the rest are made as they are shown.
    private const int MostKept = 4096;

    private string?[] texts = [];
    private int maximum = -1;

    /// <summary>The text of <paramref name="health"/> out of <paramref name="maximum"/> (<see cref="LevelManager.HealthText"/>).</summary>
    public string For(int health, int maximum)
    {
        var shown = Math.Max(0, health);
        if (maximum != this.maximum)
        {
            Array.Clear(texts);
            this.maximum = maximum;
        }
        if (shown >= MostKept) return LevelManager.HealthText(health, maximum);
        if (shown >= texts.Length) Array.Resize(ref texts, Math.Min(MostKept, Math.Max(shown, maximum) + 1));
        return texts[shown] ??= LevelManager.HealthText(health, maximum);
    }
}
