/*
 * Checks how an enemy gun holder rolls its range, picks and faces a target, and lets its guns
 * fire, all inside an ArenaRig running thirty frames a second. A test makes a shot template,
 * places the player, adds a holder with guns, then steps frames so the holder and guns act.
 * Results are read from the holder's transform or by looking up live shots under the template's
 * name, so that name must match the one queried. Values that the holder sets up on its first frame
 * can only be overridden after a step.
 */
using System.Numerics;
using Quarrow.Engine.Content;
using Quarrow.Game.Enemies;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Enemies.Weapons;

namespace Quarrow.Game.Tests.Enemies.Weapons;

/// <summary>
/// Covers range, firing patterns, pauses, gun switching, targeting and turning. Each test disposes
/// its own rig, so nothing carries over between them.
/// </summary>
public class EnemyGunTests
{
    /// <summary>
    /// Beyond the largest rolled range of 10, so a holder near x 0 can run its first frame without
    /// firing.
    /// </summary>
    private static readonly Vector3 Far = new(40f, 0f, 0f);

    [Theory]
    [InlineData(8, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_player_nine_and_a_half_away_is_fired_at_only_by_a_holder_that_rolled_ten(int range, bool fires)
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: Far);
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        // The range is rolled during this frame, so the fixed value has to be written after it or
        // the roll would replace it.
        rig.Step(1);
        holder.enemygunRangeRadius = range;
        rig.Player.Transform.Position = new Vector3(-9.5f, 0f, 0f);
        rig.Step(2);
        Assert.Equal(fires, rig.Live("Shot") > 0);
    }

    [Fact]
    public void Gun_ranges_are_rolled_as_whole_numbers_from_eight_to_ten_each_holder_its_own()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet);
        using var rig = new ArenaRig(playerAt: Far);
        // Sixty holders make it practically certain that each of three values turns up, and the
        // rig's default seed makes the rolls repeatable. They stand 3 apart along y, all at least
        // 40 from the player.
        var holders = Enumerable.Range(0, 60).Select(i => rig.Holder(new Vector3(0f, i * 3f, 0f), new EnemyGunSetup(GunType.gun, shot))).ToList();
        rig.Step(1);
        var rolls = holders.Select(h => h.enemygunRangeRadius).Distinct().Order().ToArray();
        // The sorted distinct rolls must match exactly, so a 7, an 11 or a fraction fails just as
        // a missing value does.
        Assert.Equal(new[] { 8f, 9f, 10f }, rolls);
    }

    [Theory]
    [InlineData(GunType.gun, 1, false)]
    [InlineData(GunType.shotGun, 5, false)]
    [InlineData(GunType.laserGun, 1, true)]
    public void Each_pattern_makes_its_shots_at_the_bullet_point(GunType type, int count, bool heldByGun)
    {
        var shot = ArenaRig.EnemyShot(type == GunType.laserGun ? BulletType.enemyBeamBullet : type == GunType.shotGun ? BulletType.shotgunBullet : BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(6f, 0f, 0f));
        // A pause of 10 seconds limits the gun to one volley, so the count is that of a single
        // trigger pull.
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(type, shot, Pause: 10f));
        rig.Step(1);
        var shots = rig.Shots("Shot");
        Assert.Equal(count, shots.Count);
        var point = holder.GetComponentInChildren<EnemyGun>()!.bulletPoint!;
        foreach (var s in shots)
        {
            // Only the laser's shot is a child of the bullet point; the others are free of the gun
            // once made.
            Assert.Equal(heldByGun, s.Transform.Parent == point);
            Assert.Equal(point.Rotation, s.Transform.Rotation, 3);
        }
        // The template carries bulletNumber 3, so finding 1 to 5 shows that each pellet was given
        // its own number when fired.
        if (type == GunType.shotGun) Assert.Equal(new[] { 1, 2, 3, 4, 5 }, shots.Select(s => s.bulletNumber).Order().ToArray());
    }

    [Fact]
    public void A_fan_of_five_pellets_spreads_out_and_all_of_them_fly_away_from_the_gun()
    {
        var pellet = ArenaRig.EnemyShot(BulletType.shotgunBullet, name: "Pellet", speed: 8f);
        pellet.GetComponent<Bullet>()!.projectileSpeed = 400f;
        using var rig = new ArenaRig(playerAt: new Vector3(9f, 0f, 0f));
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.shotGun, pellet, Pause: 10f));
        rig.Step(1);
        rig.Step(4);
        var pellets = rig.Shots("Pellet");
        Assert.Equal(5, pellets.Count);
        // Rounding to two decimals keeps tiny differences in height from counting as separate
        // headings.
        var ys = pellets.Select(p => MathF.Round(p.Transform.Position.Y, 2)).Distinct().Count();
        Assert.True(ys >= 3, $"only {ys} distinct headings");
        // The muzzle is at x 0.9: the gun sits 0.5 from the holder and the bullet point 0.4
        // further. Passing it shows that no pellet flew backwards.
        Assert.All(pellets, p => Assert.True(p.Transform.Position.X > 0.9f));
    }

    [Fact]
    public void A_gun_fires_no_sooner_than_its_pause_allows()
    {
        // Nearly motionless shots never get to the player 6 units away, so a hit cannot remove one
        // before the count.
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot", speed: 0.01f);
        using var rig = new ArenaRig(playerAt: new Vector3(6f, 0f, 0f));
        // Raised from the rig's 3 so that early shots are still alive when all are counted after
        // 60 frames.
        shot.GetComponent<Bullet>()!.minDestroyRange = 100f;
        shot.GetComponent<Bullet>()!.maxDestroyRange = 100f;
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot, Pause: 0.5f));
        rig.Step(60);
        // Two seconds at one shot every half second: the first at once, then every 15 or 16 frames.
        Assert.InRange(rig.Live("Shot"), 4, 5);
    }

    [Fact]
    public void An_enemy_shot_flies_to_the_player_and_takes_its_damage()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, damage: 12, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(-7f, 2f, 0f));
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot, Pause: 100f));
        // The player is up and to the left, so the holder must turn before the shot can hit. The
        // long pause leaves one shot to do the damage, 200 - 12 = 188.
        Assert.True(rig.Run.StepUntil(() => rig.State.healthPoints < 200, 60), "the shot never reached the player");
        Assert.Equal(188, rig.State.healthPoints);
        rig.Step(1);
        Assert.Equal(0, rig.Live("Shot"));
    }

    [Fact]
    public void Only_the_guns_switched_on_fire_so_a_holder_of_four_fires_the_one_its_owner_chose()
    {
        var shots = Enumerable.Range(0, 4).Select(i => ArenaRig.EnemyShot(BulletType.bullet, name: "Shot" + i)).ToArray();
        using var rig = new ArenaRig(playerAt: new Vector3(6f, 0f, 0f));
        var holder = rig.Holder(Vector3.Zero, Enumerable.Range(0, 4)
            .Select(i => new EnemyGunSetup(GunType.gun, shots[i], Pause: 100f, Active: i == 2, Name: "Gun" + i)).ToArray());
        rig.Step(1);
        Assert.Equal(new[] { 0, 0, 1, 0 }, Enumerable.Range(0, 4).Select(i => rig.Live("Shot" + i)).ToArray());

        // The owner switches guns: the next trigger pull goes to the new one.
        var guns = holder.GameObject.GetComponentsInChildren<EnemyGun>(includeInactive: true);
        guns[2].GameObject.SetActive(false);
        guns[3].GameObject.SetActive(true);
        rig.Step(1);
        // Gun 2 keeps its single shot, while gun 3 fires on its first active frame: the 100 second
        // pause started by gun 2 does not hold it back.
        Assert.Equal(new[] { 0, 0, 1, 1 }, Enumerable.Range(0, 4).Select(i => rig.Live("Shot" + i)).ToArray());
    }

    [Fact]
    public void Out_of_range_the_holder_neither_turns_nor_fires_and_keeps_its_target()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet, name: "Shot");
        using var rig = new ArenaRig(playerAt: new Vector3(0f, 30f, 0f));
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        rig.Step(10);
        Assert.False(holder.IsPlayerAround);
        Assert.Same(rig.Player.Transform, holder.targetPlayer);
        // Facing the player straight above would need 90 degrees, so a rotation of 0 shows that
        // the holder did not turn.
        Assert.Equal(0f, holder.Transform.Rotation);
        Assert.Equal(0, rig.Live("Shot"));
    }

    [Fact]
    public void The_nearer_of_two_player_triggers_becomes_the_target()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet);
        using var rig = new ArenaRig(playerAt: new Vector3(7f, 0f, 0f));
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        var companion = rig.Sim.CreateObject("CompanionTrigger");
        companion.Tag = "PlayerTrigger";
        // Four units away against the player's seven. It has a tag but no collider, so being
        // chosen cannot depend on a physics overlap.
        companion.Transform.Position = new Vector3(0f, -4f, 0f);
        rig.Step(1);
        Assert.Same(companion.Transform, holder.targetPlayer);
    }

    /// <summary>
    /// Rotation is the angle of the target direction, so (-4, -4) gives -135. The scale flips only
    /// for a negative x; a target straight above, at x 0, counts as the right side.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Facings => new()
    {
        // target x, y; expected rotation; expected scale x, y
        { -6f, 0f, 180f, -1f, -1f },
        { 6f, 0f, 0f, 1f, 1f },
        { 0f, 6f, 90f, 1f, 1f },
        { -4f, -4f, -135f, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void The_holder_turns_to_its_target_and_mirrors_the_gun_on_both_axes_for_a_target_on_the_left(float x, float y, float rotation, float sx, float sy)
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet);
        using var rig = new ArenaRig(playerAt: new Vector3(x, y, 0f));
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        rig.Step(20);
        // Angles a full turn apart are equal, so the difference is wrapped into -180 to 180. A
        // rotation of -179.5 against an expected 180 gives -359.5, which becomes 0.5 and passes.
        var delta = (holder.Transform.Rotation - rotation) % 360f;
        if (delta > 180f) delta -= 360f;
        if (delta < -180f) delta += 360f;
        Assert.InRange(delta, -1f, 1f);
        Assert.Equal(new Vector3(sx, sy, 1f), holder.Transform.LocalScale);
    }

    [Fact]
    public void The_holder_turns_smoothly_rather_than_snapping()
    {
        var shot = ArenaRig.EnemyShot(BulletType.bullet);
        using var rig = new ArenaRig(playerAt: new Vector3(0f, 6f, 0f));
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.gun, shot));
        // Replaces the 60 set by the rig before any frame runs. The target is 90 degrees away, and
        // 3 / 30 of that is the 9 degrees expected after one step.
        holder.rotationSpeed = 3f;
        rig.Step(1);
        // One frame at a rate of 3 covers a tenth of the way.
        Assert.Equal(9f, holder.Transform.Rotation, 2);
    }
}

/// <summary>
/// Covers what a scene change does to shots: one parented to its gun shares the gun's fate, one
/// spawned on its own does not.
/// </summary>
public class HeldBeamTests
{
    [Fact]
    public void A_beam_held_by_its_gun_leaves_with_the_scene_while_a_shot_in_flight_lives_on()
    {
        var beam = ArenaRig.EnemyShot(BulletType.enemyBeamBullet, name: "Beam");
        var bolt = ArenaRig.EnemyShot(BulletType.bullet, name: "Bolt", speed: 0.01f);
        using var rig = new ArenaRig(playerAt: new Vector3(6f, 0f, 0f));
        var holder = rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.laserGun, beam, Pause: 100f));
        // Fired from y 20 straight up and almost still, so it meets nothing and only the scene
        // change could remove it.
        rig.Fire(bolt, new Vector3(0f, 20f, 0f), new Vector3(0f, 30f, 0f));
        rig.Step(1);
        Assert.Equal(1, rig.Live("Beam"));

        rig.Sim.Scenes.Register("Next", _ => { });
        rig.Sim.Scenes.LoadScene("Next");
        rig.Step(2);
        // Confirms that the old scene's objects are really gone; without this the bolt's survival
        // would prove nothing.
        Assert.True(holder.GameObject.IsDestroyed);
        Assert.Equal(0, rig.Live("Beam"));
        Assert.Equal(1, rig.Live("Bolt"));
    }
}
