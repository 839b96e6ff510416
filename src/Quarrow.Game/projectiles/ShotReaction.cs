namespace Quarrow.Game.Projectiles;

/// <summary>What becomes of a shot after it touched its receiver.</summary>
public enum ShotEnd
{
    /// <summary>It flies on by its own rules.</summary>
    Stays,

    /// <summary>It is destroyed at once.</summary>
    Removed,

    /// <summary>Its collider is switched off: a beam stays where it is and no longer hurts.</summary>
    SwitchedOff,
}

/// <summary>
/// One cell of <see cref="ShotReactions"/>: whether a touch hurts (always, or on a roll of 2 out of
/// <see cref="Roll"/>), what becomes of the shot, and whether it slows the receiver down.
/// </summary>
public readonly record struct ShotReaction(int Roll, bool Hurts, ShotEnd End, bool Slows = false)
{
    /// <summary>Neither hurt nor spent: the touch only pushes.</summary>
    public static readonly ShotReaction Nothing = new(0, false, ShotEnd.Stays);

    /// <summary>Spent on the receiver without hurting it.</summary>
    public static readonly ShotReaction Spent = new(0, false, ShotEnd.Removed);

    /// <summary>Hurts every time; then <paramref name="end"/>.</summary>
    public static ShotReaction Hit(ShotEnd end) => new(1, true, end);

    /// <summary>Hurts when a whole number from 1 to <paramref name="sides"/> comes up 2; removed either way.</summary>
    public static ShotReaction OneIn(int sides) => new(sides, true, ShotEnd.Removed);

    /// <summary>The roll of <see cref="OneIn"/> is made (and kept) but cannot hurt: a guarded receiver.</summary>
    public static ShotReaction RolledOnly(int sides) => new(sides, false, ShotEnd.Removed);

    /// <summary>The same reaction, slowing the receiver down first.</summary>
    public ShotReaction Slowing() => this with { Slows = true };
}
