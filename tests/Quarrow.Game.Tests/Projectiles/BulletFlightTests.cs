/*
 * Checks how each kind of bullet moves between being fired and ending: a single push, a fan, a
 * sway, growth or spin, along with the damage roll and what a scene change does to it. Expected
 * numbers follow from force / mass * 0.02 s, the speed one physics step of push gives; with the
 * rig's mass of 0.1 that is a fifth of projectileSpeed. A default frame is 1/30 s, so 3 frames
 * hold 5 physics steps and 30 hold 50. Fixed seeds make the tests that depend on rolls repeatable.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Game.Projectiles;
using static Quarrow.Game.Tests.Projectiles.BulletRig;

namespace Quarrow.Game.Tests.Projectiles;

public class BulletFlightTests
{
    /// <summary>
    /// The template's bounds of 3 and 5 can give only 3 or 4, and sixty bullets are enough for both
    /// to turn up under this seed. Equal bounds of 7 form an empty range and must still give 7. The
    /// bullets start 3 units apart so that they do not touch each other.
    /// </summary>
    [Fact]
    public void Damage_is_rolled_from_the_lower_bound_up_to_but_not_including_the_upper()
    {
        using var run = new HeadlessRunner(seed: 3);
        var rolls = new List<Bullet>();
        run.Load("T", sim =>
        {
            var t = Template(BulletType.bullet);
            for (var i = 0; i < 60; i++) rolls.Add(Fire(sim, t, 0, i * 3));
            var same = Template(BulletType.bullet);
            same.GetComponent<Bullet>()!.minHitPoints = 7;
            same.GetComponent<Bullet>()!.maxHitPoints = 7;
            rolls.Add(Fire(sim, same, 50, 0));
        });
        run.Step(1);
        Assert.Equal(new[] { 3, 4 }, rolls.Take(60).Select(b => b.HitPoints).Distinct().Order());
        Assert.Equal(7, rolls[^1].HitPoints);
    }

    [Theory]
    [InlineData(BulletType.bullet)]
    [InlineData(BulletType.rocket)]
    [InlineData(BulletType.railgunBullet)]
    [InlineData(BulletType.flacBullet)]
    [InlineData(BulletType.engineerBossBullet)]
    public void Straight_kinds_get_one_push_along_their_facing_and_then_coast(BulletType type)
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(type, speed: 10f), degrees: 90));
        run.Step(1);
        // Force 10 on mass 0.1 for one 0.02 s step: 2 units a second, straight up.
        Assert.Equal(2f, b!.myRB!.Velocity.Y, 3);
        Assert.Equal(0f, b.myRB.Velocity.X, 3);
        run.Step(10);
        // The same speed ten frames later shows that the push was given once and that nothing
        // slows the bullet or pulls it down.
        Assert.Equal(2f, b.myRB.Velocity.Y, 3);
        Assert.True(b.called);
    }

    /// <summary>
    /// The offsets are the angles whose tangents are 0.2, 0.1, 0, -0.1 and -0.2, added to the
    /// facing. Pellet 1 fired at 30 degrees leaves at 41.31, and pellet 3 goes straight along 30.
    /// </summary>
    [Theory]
    [InlineData(1, 11.31)]
    [InlineData(2, 5.71)]
    [InlineData(3, 0.0)]
    [InlineData(4, -5.71)]
    [InlineData(5, -11.31)]
    public void Fan_pellets_leave_at_their_angles_with_their_own_speeds(int number, double degrees)
    {
        // Seeding by pellet number gives each case its own speed roll while keeping it the same
        // from run to run.
        using var run = new HeadlessRunner(seed: (ulong)number);
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.shotgunBullet, speed: 300f), degrees: 30, number: number));
        run.Step(1);
        Assert.Equal(30 + degrees, Heading(b!), 1);
        // Strength 200..400 on mass 0.1 for one step: 40..80 units a second.
        Assert.InRange(b!.myRB!.Velocity.Length(), 40f - 0.01f, 80f + 0.01f);
    }

    /// <summary>
    /// Number 0 is what Fire passes by default and lies outside the fan's 1 to 5, so no push is
    /// given at all, not even a straight one.
    /// </summary>
    [Fact]
    public void A_pellet_without_a_fan_number_stays_where_it_was_made()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.shotgunBullet, speed: 300f), number: 0));
        run.Step(10);
        Assert.Equal(Vector2.Zero, b!.myRB!.Velocity);
    }

    /// <summary>
    /// The bullet faces +x, so progress shows only in x and sway only in y. The pos field holds the
    /// advance, which the transform's x must match.
    /// </summary>
    [Fact]
    public void A_wobbling_bullet_advances_along_its_facing_and_sways_across_it()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.sinBullet, speed: 100f)));
        var ys = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            run.Step(1);
            ys.Add(b!.Transform.Position.Y);
        }
        // 30 frames = 50 steps of 0.02 s at 100 × 0.025 units a second.
        Assert.Equal(2.5f, b!.pos.X, 3);
        Assert.Equal(b.pos.X, b.Transform.Position.X, 3);
        Assert.All(ys, y => Assert.InRange(y, -0.2401f, 0.2401f));
        // The range check above would also pass for a bullet that never left y 0; this one
        // requires a real swing.
        Assert.True(ys.Max() - ys.Min() > 0.2f);
    }

    /// <summary>
    /// Thirty frames are one second, so the scale goes from 1 to 1 + 6 = 7 while Z stays 1. The
    /// mark is left unrotated, and each side gets a scale between 0.5 and 1.
    /// </summary>
    [Fact]
    public void A_flame_grows_six_units_a_second_and_leaves_a_scaled_mark()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.flameBullet, speed: 100f)));
        run.Step(30); // 50 steps
        Assert.Equal(1f + 6f * 1f, b!.Transform.LocalScale.X, 2);
        Assert.Equal(1f, b.Transform.LocalScale.Z);
        run.Simulation.Destroy(b.GameObject);
        run.Step(1);
        var mark = run.Simulation.AllObjects().Single(o => o.Name == "vfx");
        Assert.Equal(0f, mark.Transform.Rotation);
        Assert.InRange(mark.Transform.LocalScale.X, 0.5f, 1f);
        Assert.InRange(mark.Transform.LocalScale.Y, 0.5f, 1f);
    }

    [Fact]
    public void Flak_pieces_fly_off_in_a_random_direction_and_spin()
    {
        using var run = new HeadlessRunner(seed: 9);
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.flacBulletPiece, speed: 10f)));
        run.Step(3); // 5 steps
        // One full push is 10 / 0.1 * 0.02 = 2 units a second. Staying at or below that after five
        // steps shows that the push does not repeat.
        Assert.InRange(b!.myRB!.Velocity.Length(), 0.0001f, 2f + 1e-3f);
        // Spin is 1000 degrees a second: five steps of 0.02 s turn the piece by 100 degrees.
        Assert.Equal(5 * 1000f * 0.02f, b.Transform.Rotation, 1);
    }

    /// <summary>
    /// Fire spawns bullets without a parent, and such bullets outlast the scene they were fired in,
    /// while the scenery object goes with it.
    /// </summary>
    [Fact]
    public void Bullets_in_flight_live_on_in_the_next_scene()
    {
        using var run = new HeadlessRunner();
        Bullet? a = null, c = null;
        run.Load("One", sim =>
        {
            a = Fire(sim, Template(BulletType.bullet), 0, 0);
            c = Fire(sim, Template(BulletType.rocket), 0, 2);
            sim.CreateObject("scenery");
        });
        run.Simulation.Scenes.Register("Two", sim => sim.CreateObject("other"));
        run.Step(2);
        run.Simulation.Scenes.LoadScene("Two");
        run.Step(2);
        Assert.Equal("Two", run.Simulation.Scenes.ActiveSceneName);
        Assert.False(a!.GameObject.IsDestroyed);
        Assert.False(c!.GameObject.IsDestroyed);
        Assert.Null(run.Simulation.FindByName("scenery"));
        // Being past 0.1 shows that the bullet kept the ground it had covered and was not put back
        // at its start.
        Assert.True(a.Transform.Position.X > 0.1f);
    }

    /// <summary>
    /// The beam hangs under the muzzle, which hangs under the shooter, so it shares the shooter's
    /// fate. Nothing stands in its way here, so its end can only come from the scene change.
    /// </summary>
    [Theory]
    [InlineData(BulletType.beamBullet)]
    [InlineData(BulletType.enemyBeamBullet)]
    public void A_beam_held_by_a_gun_goes_with_its_holder_when_the_scene_is_replaced(BulletType type)
    {
        using var run = new HeadlessRunner();
        GameObject? holder = null;
        Bullet? beam = null;
        run.Load("One", sim =>
        {
            holder = sim.CreateObject("shooter");
            var muzzle = sim.CreateObject("muzzle", holder.Transform);
            beam = sim.Spawn(Template(type, tag: "EnemyBullet"), Vector3.Zero, 0f, muzzle.Transform).GetComponent<Bullet>();
        });
        run.Simulation.Scenes.Register("Two", sim => sim.CreateObject("other"));
        run.Step(2);
        run.Simulation.Scenes.LoadScene("Two");
        run.Step(2);

        Assert.Equal("Two", run.Simulation.Scenes.ActiveSceneName);
        Assert.True(holder!.IsDestroyed, "the shooter belongs to the scene that was replaced");
        Assert.True(beam!.GameObject.IsDestroyed);
        Assert.Null(run.Simulation.FindByName("shooter"));
    }
}
