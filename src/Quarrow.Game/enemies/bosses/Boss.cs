using Quarrow.Engine;

namespace Quarrow.Game.Enemies.Bosses;

/// <summary>
/// Marks a boss. It records the boss's health at the start, which the boss health bar shows as the full bar; the level
/// manager leaves enemies that carry it out of its per-level health setting.
/// </summary>
public sealed class Boss : Component
{
    /// <summary>The boss's health before its first frame.</summary>
    [NotData] public int bossMaxHealth;

    /// <summary>Key of the boss's name, shown above the boss health bar.</summary>
    public string bossNameTextKey = "";

    private bool recorded;

    /// <summary>The boss's own <see cref="Enemy"/>: on this object or its nearest parent that has one.</summary>
    public Enemy? Enemy => GetComponentInParent<Enemy>();

    protected override void OnFirstFrame() => RecordStartHealth();

    /// <summary>
    /// Takes the starting health once. The health bar asks for it when it starts before the boss does, so the order in
    /// which the two start never leaves the bar with an empty maximum.
    /// </summary>
    public void RecordStartHealth()
    {
        if (recorded) return;
        recorded = true;
        var enemy = Enemy;
        if (enemy != null) bossMaxHealth = enemy.healthPoints;
    }
}
