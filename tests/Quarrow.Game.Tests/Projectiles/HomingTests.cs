using System.Numerics;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Game.Projectiles;
using static Quarrow.Game.Tests.Projectiles.BulletRig;

namespace Quarrow.Game.Tests.Projectiles;

public class HomingTests
{
    [Fact]
    public void A_guided_rocket_flies_straight_until_something_is_near_then_bends_toward_the_nearest_enemy_anywhere()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        GameObject? far = null;
        run.Load("T", sim =>
        {
            // Something of the mask near the path, and the nearest tagged enemy well away from it.
            var near = Target(sim, 12f, 3f, tag: "Untagged");
            far = Target(sim, 12f, -15f);
            Target(sim, 40f, 40f);
            b = Fire(sim, Template(BulletType.guidedRocket, speed: 25f));
        });
        run.Step(3);
        Assert.False(b!.IsEnemyAround);
        Assert.Equal(0f, b.myRB!.Velocity.Y, 4);
        Assert.True(run.StepUntil(() => b.IsEnemyAround, 60));
        Assert.Same(far!.Transform, b.currentTarget);
        run.Step(30);
        Assert.True(b.myRB.Velocity.Y < -0.05f, $"the rocket should bend toward the enemy below, velocity {b.myRB.Velocity}");
        Assert.Equal(MathF.Atan2(b.myRB.Velocity.Y, b.myRB.Velocity.X) * 180f / MathF.PI, b.Transform.Rotation, 0);
    }

    [Fact]
    public void A_homing_bullet_near_its_mask_with_no_tagged_object_gets_no_push()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        run.Load("T", sim =>
        {
            Target(sim, 3f, 0f, tag: "Untagged");
            b = Fire(sim, Template(BulletType.enemyGuidedRocket, tag: "EnemyBullet"));
        });
        run.Step(5);
        Assert.True(b!.IsPlayerAround);
        Assert.False(b.called);
        Assert.Equal(Vector2.Zero, b.myRB!.Velocity);
    }

    [Fact]
    public void A_homing_step_whose_target_was_destroyed_does_nothing()
    {
        using var run = new HeadlessRunner();
        Bullet? b = null;
        GameObject? player = null;
        run.Load("T", sim =>
        {
            player = Target(sim, 3f, 3f, tag: "PlayerTrigger");
            b = Fire(sim, Template(BulletType.chemistryBossBullet, speed: 10f, tag: "EnemyBullet"));
        });
        run.Step(1);
        var v = b!.myRB!.Velocity;
        run.Simulation.Destroy(player!);
        run.Step(12);
        Assert.Equal(v, b.myRB.Velocity);
    }
}
