using System.Numerics;
using Quarrow.Game.Shields;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Player;

namespace Quarrow.Game.Tests.Enemies;

/// <summary>The melee touch: started by the attack animation while the player's trigger touches the enemy.</summary>
public class TouchTests
{
    /// <summary>A companion as the touch sees it: counts the damage it took.</summary>
    public sealed class FakeCompanion : Component, ICompanionTarget
    {
        public int taken;
        public bool dead;
        public bool IsDead => dead;
        public void hitCompanion(int hitPoints) => taken += hitPoints;
    }

    [Fact]
    public void The_player_touching_an_enemy_plays_its_attack_whose_event_hurts_the_player_and_then_marks_the_touch()
    {
        // The player's trigger sits 0.7 above its feet: this puts it 0.6 to the enemy's right.
        using var rig = new EnemyRig(playerAt: new Vector3(0.6f, -0.7f, 0f));
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.myRBFreeze());
        rig.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        var health = rig.Rig.State.healthPoints;
        Assert.True(rig.Rig.Run.StepUntil(() => rig.Rig.State.healthPoints < health, 30));
        Assert.True(e.anim!.GetBool("isAttacking"));
        Assert.True(e.anim.IsInState("Attack"));
        // One touch: the rolled damage (7), a number at the player reading -7, blood, the touch sound.
        Assert.Equal(health - 7, rig.Rig.State.healthPoints);
        var number = rig.Copies("EnemyHitNumber").Single();
        Assert.Equal("-7", EnemyRig.TextOf(number));
        Assert.Equal(rig.Player.Transform.Position, number.Transform.Position);
        Assert.Equal(1, rig.Live("EnemyBlood"));
        Assert.False(e.playerTouched);
        // The touch is marked after a wait of half a second to a second.
        Assert.True(rig.Rig.Run.StepUntil(() => e.playerTouched, 31));

        // The player walks away: the trigger's leave ends the attack.
        rig.Player.Transform.Position = new Vector3(5f, 0f, 0f);
        rig.Rig.Step(2);
        Assert.False(e.anim.GetBool("isAttacking"));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(true, false, false)]
    public void With_the_shield_power_on_a_touch_goes_to_a_raised_shield_or_does_nothing(bool powerOn, bool shieldUp, bool playerHurt)
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.myRBFreeze());
        var shieldNumber = new GameObject("ShieldNumber");
        shieldNumber.AddComponent<Engine.Rendering.TextMesh>();
        var shield = rig.Rig.Shield.GetComponent<Shield>() ?? rig.Rig.Shield.AddComponent<Shield>();
        shield.healthPoints = 50;
        shield.hitPoint = shieldNumber;
        rig.Rig.State.playerInvincibleOn = powerOn;
        // The player's own step shows the shield while the power is on; a test of the power without a shield hides it.
        if (!shieldUp) rig.Player.shield = null;
        rig.Rig.Shield.SetActive(shieldUp && powerOn);
        rig.Rig.Step();
        var health = rig.Rig.State.healthPoints;
        e.Attack();
        rig.Rig.Step();
        Assert.Equal(playerHurt ? health - 7 : health, rig.Rig.State.healthPoints);
        var shieldTook = powerOn && shieldUp;
        Assert.Equal(shieldTook ? 43 : 50, shield.healthPoints);
        Assert.Equal(shieldTook ? 1 : 0, rig.Live("ShieldNumber"));
        if (shieldTook) Assert.Equal(e.Transform.Position, rig.Copies("ShieldNumber").Single().Transform.Position);
        Assert.Equal(playerHurt ? 1 : 0, rig.Live("EnemyBlood"));
        // Whatever was dealt, the touch is marked after the wait.
        Assert.True(rig.Rig.Run.StepUntil(() => e.playerTouched, 31));
    }

    [Fact]
    public void Overlapping_touches_each_hurt_once_and_a_touch_after_them_runs_its_whole_course_again()
    {
        using var rig = new EnemyRig(playerAt: new Vector3(3f, 0f, 0f));
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.myRBFreeze());
        rig.Player.GetComponent<RigidBody>()!.Constraints = BodyConstraints.FreezeAll;
        rig.Rig.Step();
        var health = rig.Rig.State.healthPoints;
        e.Attack();
        rig.Rig.Step();
        e.Attack();
        Assert.Equal(health - 14, rig.Rig.State.healthPoints);
        Assert.Equal(2, rig.Live("EnemyHitNumber"));
        Assert.True(rig.Rig.Run.StepUntil(() => e.playerTouched, 31));
        rig.Rig.Step(31);

        e.playerTouched = false;
        e.Attack();
        Assert.Equal(health - 21, rig.Rig.State.healthPoints);
        Assert.False(e.playerTouched);
        rig.Rig.Step(14);
        Assert.False(e.playerTouched);
        Assert.True(rig.Rig.Run.StepUntil(() => e.playerTouched, 17));
    }

    [Fact]
    public void A_companion_target_is_hurt_at_once_and_the_touch_is_not_marked()
    {
        FakeCompanion mate = null!;
        using var rig = new EnemyRig(more: sim =>
        {
            var c = sim.CreateObject("Companion");
            c.Tag = "PlayerTrigger";
            c.Transform.Position = new Vector3(1f, 0f, 0f);
            mate = c.AddComponent<FakeCompanion>();
        });
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero, x => x.myRBFreeze());
        e.enemyAttackController!.targetPlayer = mate.Transform;
        var health = rig.Rig.State.healthPoints;
        e.Attack();
        Assert.Equal(7, mate.taken);
        Assert.Equal(health, rig.Rig.State.healthPoints);
        Assert.Equal(mate.Transform.Position, rig.Copies("EnemyHitNumber").Single().Transform.Position);
        rig.Rig.Step(40);
        Assert.False(e.playerTouched);
    }

    public enum Mate
    {
        None,
        Alive,
        Dead,
    }

    [Theory]
    [InlineData(false, Mate.None, true)]
    [InlineData(true, Mate.None, false)]
    [InlineData(true, Mate.Alive, true)]
    [InlineData(true, Mate.Dead, false)]
    public void With_the_player_dead_only_a_living_companion_is_a_reason_to_attack(bool playerDead, Mate mate, bool starts)
    {
        using var rig = new EnemyRig(more: sim =>
        {
            if (mate == Mate.None) return;
            var c = sim.CreateObject("Companion");
            c.Transform.Position = new Vector3(1f, 0f, 0f);
            c.AddComponent<FakeCompanion>().dead = mate == Mate.Dead;
        });
        var e = rig.Enemy(EnemyType.followingEnemy, Vector3.Zero);
        rig.Player.isDead = playerDead;
        e.anim!.SetBool("isAttacking", true);
        e.Attack();
        // The target is still the player's trigger object: a sequence that starts deals its touch at once.
        Assert.Equal(starts ? 1 : 0, rig.Live("EnemyHitNumber"));
        rig.Rig.Step();
        Assert.Equal(!playerDead, e.anim.GetBool("isAttacking"));
    }
}
