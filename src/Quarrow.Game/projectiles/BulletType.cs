namespace Quarrow.Game.Projectiles;

/// <summary>How a shot flies and ends, and how its receivers react to it. Stored as its number in data.</summary>
public enum BulletType
{
    bullet = 0,
    rocket = 1,
    guidedRocket = 2,
    shotgunBullet = 3,
    railgunBullet = 4,
    beamBullet = 5,
    enemyGuidedRocket = 6,
    enemyBeamBullet = 7,
    flacBulletPiece = 8,
    flacBullet = 9,
    sinBullet = 10,
    flameBullet = 11,
    engineerBossBullet = 12,
    chemistryBossBullet = 13,
}
