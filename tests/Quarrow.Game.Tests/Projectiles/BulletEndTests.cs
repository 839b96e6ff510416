/*
 * Checks how each kind of bullet ends and what it leaves behind: at once on walls and shields,
 * after a delay on other things, or cut short in length for the player's beam. Each test builds
 * its scene from BulletRig pieces inside run.Load, keeps the spawned Bullet in a captured variable
 * and reads it once the scene has run. A default frame is 1/30 s and physics moves in 0.02 s
 * steps, so positions and times are checked as ranges. End objects are found by name, "vfx" being
 * the one each template from BulletRig carries.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;
using Quarrow.Game.Projectiles;
using static Quarrow.Game.Tests.Projectiles.BulletRig;

namespace Quarrow.Game.Tests.Projectiles;

public class BulletEndTests
{
    /// <summary>
    /// The wall is 1 wide around x 3, so its face is at 2.5 and a bullet of radius 0.1 touches it
    /// at 2.4. At 10 units a second a physics step covers 0.2, hence the range from 2.2 to 2.7.
    /// </summary>
    [Theory]
    [InlineData("Walls")]
    [InlineData("Shield")]
    public void A_bullet_touching_a_wall_or_shield_ends_at_once_and_leaves_its_end_object(string tag)
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Wall(sim, 3, 0).Tag = tag;
            b = Fire(sim, Template(BulletType.bullet, speed: 50f)); // 10 units a second
        });
        Assert.True(run.StepUntil(() => b!.GameObject.IsDestroyed, 30));
        Assert.InRange(b!.Transform.Position.X, 2.2f, 2.7f);
        // Single also fails on a second end object, so this checks that exactly one was left.
        var vfx = run.Simulation.AllObjects().Single(o => o.Name == "vfx");
        Assert.Equal(b.Transform.Position.X, vfx.Transform.Position.X, 3);
        Assert.InRange(vfx.Transform.Rotation, 0f, 359f);
        // Equal to its own rounding means the random rotation is a whole number of degrees.
        Assert.Equal(vfx.Transform.Rotation, MathF.Round(vfx.Transform.Rotation));
    }

    [Fact]
    public void Touching_anything_else_ends_the_bullet_after_a_random_delay_while_it_flies_on()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Target(sim, 2, 0);
            b = Fire(sim, Template(BulletType.bullet, speed: 50f));
        });
        Assert.True(run.StepUntil(() => run.Simulation.Physics().TouchingPairs > 0, 30));
        var touched = run.Simulation.Time.Time;
        var x = b!.Transform.Position.X;
        Assert.True(run.StepUntil(() => b.GameObject.IsDestroyed, 30));
        var lived = run.Simulation.Time.Time - touched;
        // The bounds are the template's destroy range of 0.2 to 0.4 s. The extra 0.04 covers one
        // frame of 1/30 s, because both the touch and the end are only noticed between frames.
        Assert.InRange(lived, 0.2 - 0.04, 0.4 + 0.04);
        // Even the shortest delay, 0.2 s at 10 units a second, carries the bullet about 2 units,
        // so a gain of 1 tells flying on from stopping at the touch.
        Assert.True(b.Transform.Position.X > x + 1f, "it keeps flying until the delay is over");
    }

    /// <summary>
    /// The hazards list only sets how many copies of bulletVFX appear, with a minimum of one: 0 and
    /// 1 hazards both give 1, and 4 give 4. The objects in the list are named "h" and are not what
    /// is counted.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void A_flak_bullet_leaves_as_many_end_objects_as_its_hazards_plus_an_explosion(int hazards, int expected)
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            var t = Template(BulletType.flacBullet);
            var tb = t.GetComponent<Bullet>()!;
            tb.explosionVFX = EndObject("blast");
            for (var i = 0; i < hazards; i++) tb.hazards.Add(EndObject("h"));
            b = Fire(sim, t, degrees: 45);
        });
        run.Step(1);
        // Destroyed by hand, without a collision, so the end objects must come from the bullet's
        // destruction itself. They are counted one frame later.
        run.Simulation.Destroy(b!.GameObject);
        run.Step(1);
        Assert.Equal(expected, Count(run.Simulation, "vfx"));
        Assert.Equal(1, Count(run.Simulation, "blast"));
        var blast = run.Simulation.FindByName("blast")!;
        Assert.Equal(45f, blast.Transform.Rotation, 2);
        // Leaving out the first listed, the other end objects share a single rotation. With four
        // there are three to compare; with one there is nothing to check.
        if (expected > 2)
        {
            var extra = run.Simulation.AllObjects().Where(o => o.Name == "vfx").Skip(1).Select(o => o.Transform.Rotation).Distinct();
            Assert.Single(extra);
        }
    }

    /// <summary>
    /// The wall covers x 4 to 5, so a beam with reach 10 from the origin is cut to length 4, and
    /// its impact object sits at local x 4 under the muzzle that holds the beam.
    /// </summary>
    [Fact]
    public void The_players_beam_stops_at_walls_is_not_ended_by_them_and_shows_one_impact_object_at_its_end()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Wall(sim, 4.5f, 0f);
            var gun = sim.CreateObject("muzzle");
            var t = Template(BulletType.beamBullet);
            var tb = t.GetComponent<Bullet>()!;
            tb.maxLaserSize = 10f;
            // Equal bounds take the randomness out of the delay, fixing it at half a second.
            tb.minDestroyRange = tb.maxDestroyRange = 0.5f;
            b = sim.Spawn(t, Vector3.Zero, 0f, gun.Transform).GetComponent<Bullet>();
        });
        run.Step(3);
        Assert.Equal(4f, b!.Transform.LocalScale.X, 2);
        Assert.False(b.GameObject.IsDestroyed);
        Assert.True(b.newBulletVFXCreated);
        Assert.Equal(1, Count(run.Simulation, "vfx"));
        Assert.Equal("muzzle", b.newBulletVFX!.Transform.Parent!.GameObject.Name);
        Assert.Equal(4f, b.newBulletVFX.Transform.LocalPosition.X, 2);
        // The impact object goes after its delay and is never made again.
        run.Step(20);
        Assert.Equal(0, Count(run.Simulation, "vfx"));
        Assert.False(b.GameObject.IsDestroyed);
        // Ending the beam by hand must not leave an end object either, unlike a bullet, whose
        // destruction leaves one.
        run.Simulation.Destroy(b.GameObject);
        run.Step(1);
        Assert.Equal(0, Count(run.Simulation, "vfx"));
    }

    /// <summary>
    /// The length is the free distance to the first wall ahead, capped at the reach: 4 - 0 = 4 from
    /// the origin, and 0 at the face or inside. From 5.5 the wall lies behind, so the full 10
    /// remains.
    /// </summary>
    [Theory]
    // A wall from x 4 to 5 and a beam of reach 10 along +x: started before it, at its face, inside it, or past it.
    [InlineData(0f, 4f)]
    [InlineData(4f, 0f)]
    [InlineData(4.2f, 0f)]
    [InlineData(5.5f, 10f)]
    public void The_players_beam_started_inside_a_wall_has_no_length(float startX, float length)
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Wall(sim, 4.5f, 0f);
            var gun = sim.CreateObject("muzzle");
            gun.Transform.Position = new Vector3(startX, 0f, 0f);
            var t = Template(BulletType.beamBullet);
            t.GetComponent<Bullet>()!.maxLaserSize = 10f;
            b = sim.Spawn(t, gun.Transform.Position, 0f, gun.Transform).GetComponent<Bullet>();
        });
        run.Step(3);
        Assert.Equal(length, b!.Transform.LocalScale.X, 2);
    }

    /// <summary>
    /// Growth starts from zero at 7.5 units a second: 0.15 after the first step, and 5 after 5 /
    /// 7.5 = 0.67 s. The 21 frames last 0.7 s, which would give 5.25, so reading exactly 5 also
    /// proves the cap.
    /// </summary>
    [Fact]
    public void The_enemy_beam_grows_to_five_units_in_two_thirds_of_a_second_and_flickers_in_width()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim => b = Fire(sim, Template(BulletType.enemyBeamBullet, tag: "EnemyBullet")));
        run.Step(1); // one step
        Assert.Equal(7.5f * 0.02f, b!.Transform.LocalScale.X, 3);
        var widths = new HashSet<float>();
        for (var i = 0; i < 20; i++)
        {
            run.Step(1);
            widths.Add(b.Transform.LocalScale.Y);
            Assert.InRange(b.Transform.LocalScale.Y, 0.3f, 1f);
        }
        Assert.Equal(5f, b.Transform.LocalScale.X, 3);
        Assert.True(widths.Count > 5);
    }

    [Fact]
    public void An_enemy_beam_touching_a_wall_ends_at_once_and_leaves_nothing()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Wall(sim, 1.5f, 0f);
            var t = Template(BulletType.enemyBeamBullet, tag: "EnemyBullet");
            // A beam's collider is a bar from its origin along its facing, a little longer than the sprite.
            t.RemoveCircleForTest();
            // The wall's face is at x 1 and the bar is 1.1 times the beam's length, so they meet
            // once the beam is about 0.91 long, well before its full 5.
            var bar = t.AddComponent<BoxCollider>();
            bar.Size = new Vector2(1.1f, 0.2f);
            bar.Offset = new Vector2(0.55f, 0f);
            bar.IsTrigger = true;
            b = Fire(sim, t);
        });
        // A beam is stretched by its scale: its collider grows with it until it reaches the wall.
        Assert.True(run.StepUntil(() => b!.GameObject.IsDestroyed, 30));
        // Its impact object from the beam steps may still be fading; the end itself left nothing more.
        Assert.All(run.Simulation.AllObjects().Where(o => o.Name == "vfx"), o => Assert.Same(b!.newBulletVFX, o));
    }
}
