using System.Numerics;
using Quarrow.Engine.Physics;
using Quarrow.Game.Companions;

namespace Quarrow.Game.Tests.Companions;

/// <summary>How a companion keeps its distance: to the player alone, and to the player and its enemy in a fight.</summary>
public class CompanionMovementTests
{
    private static float VelocityX(Companion c) => c.GetComponent<RigidBody>()!.Velocity.X;

    [Theory]
    // Beyond 2.5 it is pulled in, inside 3.5 pushed off; in between the two forces cancel.
    [InlineData(6f, 1)]
    [InlineData(1.5f, -1)]
    [InlineData(3f, 0)]
    public void Without_an_enemy_a_companion_is_pulled_in_beyond_2_5_and_pushed_off_inside_3_5(float distance, int direction)
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-distance, 0f, 0f), true));
        rig.Step(3);
        Assert.Equal(Companion.IdleDistance, rig[0].minDistance);
        // The player stands to the right: toward him is +x.
        var vx = VelocityX(rig[0]);
        if (direction == 0) Assert.InRange(vx, -0.01f, 0.01f);
        else Assert.True(Math.Sign(vx) == direction && Math.Abs(vx) > 0.1f, $"velocity {vx}");
    }

    [Fact]
    public void The_pull_grows_with_the_distance_and_settles_between_the_two_thresholds()
    {
        using var near = new CompanionRig(companions: (0, new Vector3(-5f, 0f, 0f), true));
        using var far = new CompanionRig(companions: (0, new Vector3(-10f, 0f, 0f), true));
        near.Step(2);
        far.Step(2);
        Assert.True(VelocityX(far[0]) > 1.5f * VelocityX(near[0]), "the force is not normalised");

        far.StepSeconds(6f);
        var d = Vector3.Distance(far[0].Transform.Position, far.Level.Player.Transform.Position);
        Assert.InRange(d, 2.3f, 3.7f);
    }

    [Fact]
    public void In_a_fight_a_companion_keeps_six_from_the_player_and_four_to_five_from_its_enemy()
    {
        // Companion 3 from the player (inside 7: pushed off him) and 7 from the enemy (beyond 4: pulled toward it).
        using var rig = new CompanionRig(companions: (0, new Vector3(3f, 0f, 0f), true));
        var enemy = rig.Dummy(new Vector3(10f, 0f, 0f));
        rig.Step(3);
        Assert.Equal(Companion.FightDistance, rig[0].minDistance);
        Assert.Same(enemy.Transform, rig[0].companionAttackController!.targetEnemy);
        Assert.True(VelocityX(rig[0]) > 0.5f);

        rig.StepSeconds(8f);
        var c = rig[0].Transform.Position;
        var toEnemy = Vector3.Distance(c, enemy.Transform.Position);
        Assert.InRange(toEnemy, 3.5f, 5.5f);
        // The companion faces its enemy.
        Assert.Equal(1f, rig[0].companionBody!.Transform.LocalScale.X);
    }

    [Fact]
    public void A_badly_hurt_companion_backs_away_from_its_enemy()
    {
        // 4.5 from the enemy: for a healthy one the pull beyond 4 and the push inside 5 cancel; the player is 6.5 off,
        // between 6 and 7, so his forces cancel too.
        float Drift(int health)
        {
            using var rig = new CompanionRig(companions: (0, new Vector3(-6.5f, 0f, 0f), true));
            rig.Dummy(new Vector3(-11f, 0f, 0f));
            rig.Step(1);
            rig[0].healthPoints = health;
            rig.Step(10);
            return VelocityX(rig[0]);
        }
        var healthy = Drift(2000);
        var hurt = Drift(Companion.BadlyHurt - 1);
        // Backing away from an enemy on its left is moving right.
        Assert.InRange(healthy, -0.5f, 0.5f);
        Assert.True(hurt > healthy + 0.5f, $"hurt {hurt}, healthy {healthy}");
    }

    [Fact]
    public void A_companion_not_yet_recruited_stays_put_even_when_shots_push_it()
    {
        using var rig = new CompanionRig(companions: (0, new Vector3(-6f, 0f, 0f), false));
        rig.Step(2);
        rig.Shot(rig[0], Quarrow.Game.Projectiles.BulletType.bullet, damage: 1, knockBack: 30f);
        rig.Step(10);
        Assert.Equal(new Vector3(-6f, 0f, Companion.Depth), rig[0].Transform.Position);
        Assert.Equal(1999, rig[0].healthPoints);
    }

    [Fact]
    public void A_companion_comes_round_a_wall_the_player_walked_round_instead_of_pressing_into_it()
    {
        // A wall across the floor from x -8 to 1.5 at y -3; the companion starts under it, the player walks out round
        // its east end and stops above it, to the west, where the straight line between them crosses the wall.
        using var rig = new CompanionRig(companions: (0, new Vector3(-1f, -6f, 0f), true),
            more: (_, sim) => Quarrow.Game.Tests.Projectiles.BulletRig.Wall(sim, -3.25f, -3f, 9.5f, 1f));
        var way = new[] { new Vector2(1f, -6f), new Vector2(3.5f, -6f), new Vector2(3.5f, 0f), new Vector2(-5f, 0f) };
        var at = way[0];
        foreach (var next in way.Skip(1))
        {
            while (at != next)
            {
                var step = next - at;
                at = step.Length() <= 0.2f ? next : at + Vector2.Normalize(step) * 0.2f;
                rig.Level.Player.Transform.Position = new Vector3(at, 0f);
                rig.Step();
            }
        }
        rig.StepSeconds(6f);
        var c = rig[0].Transform.Position;
        Assert.True(c.Y > -2.5f, $"the companion stayed under the wall at {c.X:0.0}, {c.Y:0.0}");
        Assert.InRange(Vector2.Distance(new Vector2(c.X, c.Y), at), 0f, 4f);
    }
}
