using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies.Weapons;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Tests.Enemies.Weapons;

namespace Quarrow.Game.Tests.Projectiles;

/// <summary>
/// An enemy laser's beams come from the pool after the first: the gun fires the content's beam at a player who cannot
/// be pushed away, so every firing meets the same scene, and each beam is watched frame by frame until it goes.
/// </summary>
public class BeamReuseTests
{
    private const string BeamPath = "templates/enemyguns/shots/beam";

    // What one frame of a beam's life shows: its length, whether its collider is on and touches the player's trigger,
    // how far its impact object sits along it, and the player's health.
    private readonly record struct BeamFrame(float Length, bool ColliderOn, bool Touching, float ImpactAt, int Health);

    private sealed record Firing(GameObject Beam, int Damage, List<BeamFrame> Frames);

    private static (ArenaRig Rig, GameObject Beam) Laser()
    {
        var rig = new ArenaRig(playerAt: new Vector3(3f, 0f, 0f));
        var body = rig.Player.GetComponent<RigidBody>()!;
        body.Constraints = BodyConstraints.FreezePosition | BodyConstraints.FreezeRotation;
        var beam = rig.Sim.Service<DocumentLoader>()!.Template(BeamPath);
        // Longer than the beam's life, so each firing starts with the last beam gone.
        rig.Holder(Vector3.Zero, new EnemyGunSetup(GunType.laserGun, beam, Pause: 2f));
        return (rig, beam);
    }

    private static Firing Watch(ArenaRig rig)
    {
        var beam = WaitForBeam(rig);
        var bullet = beam.GetComponent<Bullet>()!;
        var collider = beam.GetComponent<Collider>()!;
        var trigger = rig.Player.GetComponent<Collider>()!;
        var frames = new List<BeamFrame>();
        var damage = 0;
        while (!beam.IsDestroying && !beam.IsDestroyed)
        {
            var impact = bullet.newBulletVFX;
            frames.Add(new BeamFrame(beam.Transform.LocalScale.X, collider.Enabled, rig.Sim.Physics().AreTouching(collider, trigger),
                impact is { IsDestroyed: false } ? impact.Transform.LocalPosition.X : -1f, rig.State.healthPoints));
            damage = bullet.HitPoints;
            rig.Step(1);
        }
        return new Firing(beam, damage, frames);
    }

    private static GameObject WaitForBeam(ArenaRig rig)
    {
        for (var i = 0; i < 120; i++)
        {
            var live = rig.Sim.AllObjects().FirstOrDefault(o => o.Name == "Beam" && !o.IsDestroying);
            if (live != null) return live;
            rig.Step(1);
        }
        throw new InvalidOperationException("The laser never fired.");
    }

    [Fact]
    public void A_beam_fired_again_is_the_pooled_one_and_starts_exactly_as_the_first_did()
    {
        var (rig, beam) = Laser();
        using var _ = rig;
        Assert.True(rig.Sim.Pool.Pools(beam));

        var first = Watch(rig);
        var reused = rig.Sim.Pool.Reused;
        var second = Watch(rig);

        Assert.Same(first.Beam, second.Beam);
        Assert.True(rig.Sim.Pool.Reused > reused);
        // Touching the player ends a beam after a random delay, so the two lives differ in length only after that touch.
        var both = Math.Min(first.Frames.Count, second.Frames.Count);
        Assert.Equal(first.Frames.Take(both).Select(f => (f.Length, f.ColliderOn, f.Touching, f.ImpactAt)), second.Frames.Take(both).Select(f => (f.Length, f.ColliderOn, f.Touching, f.ImpactAt)));
        Assert.Equal(HitAt(first), HitAt(second));
        // Each beam hurt the player once, by its own roll, and only while it touched.
        foreach (var firing in new[] { first, second })
        {
            Assert.InRange(firing.Damage, 8, 12);
            var start = firing.Frames[0].Health;
            Assert.Equal(start - firing.Damage, firing.Frames[^1].Health);
            // The hit switches the beam's collider off in the step it touched, so it never stays touching.
            var hit = HitAt(firing);
            Assert.InRange(hit, 1, firing.Frames.Count - 1);
            Assert.Equal(hit, firing.Frames.FindIndex(f => !f.ColliderOn));
            Assert.DoesNotContain(firing.Frames, f => f.Touching);
        }
    }

    private static int HitAt(Firing firing) => firing.Frames.FindIndex(f => f.Health < firing.Frames[0].Health);

    [Fact]
    public void A_beam_lets_go_of_its_impact_object_once_that_has_gone_back_to_the_pool()
    {
        var (rig, _) = Laser();
        using var __ = rig;
        var beam = WaitForBeam(rig).GetComponent<Bullet>()!;
        rig.Step(1);
        var impact = beam.newBulletVFX!;
        var template = beam.bulletVFX!;
        Assert.True(rig.Sim.Pool.Pools(template));
        for (var i = 0; i < 30 && !impact.IsDestroyed; i++) rig.Step(1);
        Assert.True(impact.IsDestroyed);
        rig.Step(3);

        // The impact object comes back as another shot's spark while the beam still shines.
        var spark = rig.Sim.Spawn(template, new Vector3(10f, 10f, 0f), 0f);
        Assert.Same(impact, spark);
        Assert.False(beam.GameObject.IsDestroying);
        rig.Step(3);

        Assert.False(spark.IsDestroyed);
        Assert.Equal(new Vector3(10f, 10f, 0f), spark.Transform.Position);
    }
}
