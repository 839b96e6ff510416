namespace Quarrow.Game.Enemies;

/// <summary>The movement rule of an enemy; stored as its number in data.</summary>
public enum EnemyType
{
    /// <summary>Keeps a preferred distance with jittered, paced pushes.</summary>
    shoottingEnemy = 0,
    /// <summary>Chases, and backs off after a touch until the target is 6 away.</summary>
    walkingEnemy = 1,
    /// <summary>Chases within the detection radius; a touch keeps it chasing.</summary>
    followingEnemy = 2,
    /// <summary>Chases with a large random jitter.</summary>
    randomEnemy = 3,
    /// <summary>The security boss: closes in, wanders when near, calls its spawners when hurt.</summary>
    bossSecurity = 4,
    /// <summary>Patrols the way points until the target comes near, then follows.</summary>
    followPathEnemy = 5,
    /// <summary>A follower that calls its spawners when badly hurt.</summary>
    bossSmall = 6,
    /// <summary>The captain: four phases by health, one gun each.</summary>
    bossCaptain = 7,
    /// <summary>As the small boss.</summary>
    engineerBoss = 8,
    /// <summary>Walks round walls with a navigation agent.</summary>
    raycastEnemy = 9,
}
