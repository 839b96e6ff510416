using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using static Quarrow.Game.Projectiles.ShotReaction;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// What a shot of each kind does to each kind of receiver: one row a kind, a column a receiver, with a second reaction
/// for a receiver that is guarded (an invincible enemy, the player with the shield power on; a companion counts as
/// guarded while the player's shield power is on, which only the two boss shots heed). Every receiver reads its
/// column here and nothing else, so a new kind of shot is one new row. A kind a column does not name only pushes.
/// </summary>
public static class ShotReactions
{
    /// <summary>Knock-back force per unit of a shot's <see cref="Bullet.knockBackForce"/>; a shield is not pushed.</summary>
    public const float KnockBackScale = 10f;

    private static readonly ShotEnd Removed = ShotEnd.Removed;
    private static readonly ShotEnd SwitchedOff = ShotEnd.SwitchedOff;

    private readonly record struct Guardable(ShotReaction Open, ShotReaction Guarded);

    private static Guardable G(ShotReaction open, ShotReaction guarded) => new(open, guarded);

    private static Guardable Always(ShotReaction r) => new(r, r);

    private static readonly Guardable None = Always(Nothing);

    private readonly record struct Row(BulletType Type, Guardable Enemy, Guardable Player, ShotReaction ShieldAgainstPlayerShots, ShotReaction ShieldAgainstEnemyShots, Guardable Companion)
    {
        // The practice target takes the player's shots as an enemy that is never guarded does.
        public ShotReaction PracticeTarget => Enemy.Open;
    }

    private static readonly Row[] Rows =
    {
        //      kind                              enemy: open, invincible                  player: open, shielded                         shield, player shot   shield, enemy shot   companion: open, player shielded
        new(BulletType.bullet,              G(Hit(Removed), Spent),              G(Hit(Removed), Spent),                      Hit(Removed),         Hit(Removed), Always(Hit(Removed))),
        new(BulletType.shotgunBullet,       G(Hit(Removed), Spent),              G(Hit(Removed), Spent),                      Hit(Removed),         Hit(Removed), Always(Hit(Removed))),
        new(BulletType.flacBulletPiece,     G(Hit(Removed), Spent),              None,                                        Hit(Removed),         Nothing, None),
        new(BulletType.sinBullet,           G(Hit(Removed), Spent),              None,                                        Hit(Removed),         Nothing, None),
        // A rocket hurts through the blast it leaves, not by its touch.
        new(BulletType.rocket,              Always(Spent),                       None,                                        Spent,                Nothing, None),
        new(BulletType.guidedRocket,        Always(Spent),                       None,                                        Spent,                Nothing, None),
        new(BulletType.railgunBullet,       G(OneIn(3), RolledOnly(3)),          G(OneIn(3), RolledOnly(3)),                  OneIn(3),             OneIn(3), Always(OneIn(3))),
        new(BulletType.flameBullet,         G(OneIn(3), RolledOnly(3)),          G(OneIn(3), RolledOnly(3)),                  OneIn(3),             OneIn(3), Always(OneIn(3))),
        // A beam hurts once and stays; its collider goes off.
        new(BulletType.beamBullet,          G(Hit(SwitchedOff), Nothing),        None,                                        Hit(SwitchedOff),     Nothing, None),
        new(BulletType.enemyGuidedRocket,   None,                                G(Hit(Removed), Spent),                      Nothing,              Hit(Removed), Always(Hit(Removed))),
        new(BulletType.enemyBeamBullet,     None,                                G(Hit(SwitchedOff), Nothing),                Nothing,              Hit(SwitchedOff), Always(Hit(SwitchedOff))),
        // A flak shell acts only through the pieces it scatters when it ends.
        new(BulletType.flacBullet,          None,                                None,                                        Nothing,              Nothing, None),
        new(BulletType.engineerBossBullet,  None,                                G(OneIn(9).Slowing(), Spent),                Nothing,              OneIn(9), G(OneIn(9), Spent)),
        new(BulletType.chemistryBossBullet, None,                                G(Hit(Removed).Slowing(), Spent),            Nothing,              Hit(Removed), G(Hit(Removed), Spent)),
    };

    private static readonly Dictionary<BulletType, Row> ByType = Rows.ToDictionary(r => r.Type);

    /// <summary>Whether the table has a row for <paramref name="type"/>.</summary>
    public static bool Covers(BulletType type) => ByType.ContainsKey(type);

    /// <summary>The tag of the side whose shots <paramref name="receiver"/> reacts to.</summary>
    public static string SideOf(ShotReceiver receiver) => receiver switch
    {
        ShotReceiver.Player or ShotReceiver.ShieldAgainstEnemyShots or ShotReceiver.Companion => Bullet.EnemySideTag,
        _ => Bullet.PlayerSideTag,
    };

    /// <summary>How <paramref name="receiver"/> reacts to a shot of kind <paramref name="type"/>, <paramref name="guarded"/> or not.</summary>
    public static ShotReaction For(BulletType type, ShotReceiver receiver, bool guarded = false)
    {
        if (!ByType.TryGetValue(type, out var row)) return Nothing;
        return receiver switch
        {
            ShotReceiver.Enemy => guarded ? row.Enemy.Guarded : row.Enemy.Open,
            ShotReceiver.Player => guarded ? row.Player.Guarded : row.Player.Open,
            ShotReceiver.ShieldAgainstPlayerShots => row.ShieldAgainstPlayerShots,
            ShotReceiver.ShieldAgainstEnemyShots => row.ShieldAgainstEnemyShots,
            ShotReceiver.PracticeTarget => row.PracticeTarget,
            ShotReceiver.Companion => guarded ? row.Companion.Guarded : row.Companion.Open,
            _ => Nothing,
        };
    }

    /// <summary>
    /// Whether the touch hurts: a chance reaction rolls a whole number from 1 to its sides into
    /// <paramref name="lastRoll"/> (the receiver keeps it for inspection) and hurts on a 2.
    /// </summary>
    public static bool Hurts(in ShotReaction reaction, Rng random, ref int lastRoll)
    {
        if (reaction.Roll <= 0) return false;
        if (reaction.Roll == 1) return reaction.Hurts;
        lastRoll = random.Range(1, reaction.Roll + 1);
        return reaction.Hurts && lastRoll == 2;
    }

    /// <summary>Does to the shot what the reaction says becomes of it.</summary>
    public static void Finish(in ShotReaction reaction, Collider shot)
    {
        switch (reaction.End)
        {
            case ShotEnd.Removed:
                shot.GameObject.Simulation?.Destroy(shot.GameObject);
                break;
            case ShotEnd.SwitchedOff:
                shot.Enabled = false;
                break;
        }
    }

    /// <summary>Pushes <paramref name="body"/> at <paramref name="receiver"/> straight away from the shot, by its knock-back.</summary>
    public static void KnockBack(RigidBody? body, Vector3 receiver, Collider shot, Bullet bullet)
    {
        if (body == null) return;
        var d = receiver - shot.Transform.Position;
        var away = new Vector2(d.X, d.Y);
        var length = away.Length();
        if (length < 1e-5f) return;
        body.AddForce(away / length * KnockBackScale * bullet.knockBackForce);
    }
}
