namespace Quarrow.Game.Projectiles;

/// <summary>Who a shot can touch, each a column of <see cref="ShotReactions"/>.</summary>
public enum ShotReceiver
{
    /// <summary>An enemy, hit by the shots of the player and the companions; guarded while it is invincible.</summary>
    Enemy,

    /// <summary>The player, hit by enemy shots; guarded while the shield power is on.</summary>
    Player,

    /// <summary>A shield, touched by a shot of the player's side (the shield of an enemy).</summary>
    ShieldAgainstPlayerShots,

    /// <summary>A shield, touched by an enemy shot (the player's shield).</summary>
    ShieldAgainstEnemyShots,

    /// <summary>A practice target of the firing range, hit by the player's shots as an enemy is.</summary>
    PracticeTarget,

    /// <summary>A companion, hit by enemy shots; guarded, against the boss shots only, while the player's shield power is on.</summary>
    Companion,
}
