using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Input;
using Quarrow.Game.Player;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Player;

/// <summary>Walking by the keyboard and pad axes: when the controller list is read, speed, facing, the walk animation.</summary>
public class MovementTests
{
    [Fact]
    public void The_keyboard_steers_from_the_first_physics_step_of_a_level()
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", 1f);
        rig.Step();
        Assert.True(rig.Player.gamePadConnected);
        Assert.Equal(new Vector2(6f, 0f), rig.Body.Velocity);
        rig.Step(9);
        // Ten frames of a third of a second at 6 units a second.
        Assert.InRange(rig.PlayerPosition.X, 1.9f, 2.1f);
    }

    public static TheoryData<string, string[][], bool[]> Polls => new()
    {
        // After frames 1, 30 (1 s) and 90 (3 s): the list is read on the first step, then every time 2 s have passed.
        { "a pad stays", new[] { new[] { "Pad" } }, new[] { true, true, true } },
        { "the last slot decides", new[] { new[] { "Pad", "" } }, new[] { false, false, false } },
        { "keyboard after an unplugged pad", new[] { new[] { "", "Keyboard" } }, new[] { true, true, true } },
        { "an empty list leaves the flag", new[] { new[] { "Pad" }, Array.Empty<string>() }, new[] { true, true, true } },
        { "an unplugged pad is noticed at the next look", new[] { new[] { "Pad" }, new[] { "" } }, new[] { true, true, false } },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void The_controller_list_is_read_on_the_first_step_then_every_two_seconds(string why, string[][] lists, bool[] connected)
    {
        using var rig = new PlayerRig();
        var input = rig.Run.Input;
        input.SetControllers(lists[0]);
        // A later list arrives in frame 2 and is only seen by the next look.
        if (lists.Length > 1) input.At(2, s => s.SetControllers(lists[1]));
        var seen = new List<bool>();
        rig.Step(1);
        seen.Add(rig.Player.gamePadConnected);
        rig.Step(29);
        seen.Add(rig.Player.gamePadConnected);
        rig.Step(60);
        seen.Add(rig.Player.gamePadConnected);
        Assert.True(connected.SequenceEqual(seen), why);
    }

    public static TheoryData<float, float, float, float> Walks => new()
    {
        // axes, then the body's horizontal scale and the speed
        { 1f, 0f, 1f, 6f },
        { -1f, 0f, -1f, 6f },
        { 0f, 1f, 1f, 6f },
        { -0.5f, -0.5f, -1f, 6f * 0.70710677f },
        // Two full axes are not normalized.
        { 1f, 1f, 1f, 6f * 1.4142135f },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_axes_set_the_velocity_unnormalized_the_facing_and_the_walk_speed(float h, float v, float facing, float speed)
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", h).SetAxis("Vertical", v);
        rig.Step(3);
        Assert.Equal(new Vector2(h * 6f, v * 6f), rig.Body.Velocity);
        Assert.Equal(speed, rig.Player.GetComponent<Animator>()!.GetFloat("Speed"), 4);
        Assert.Equal(facing, rig.PlayerBody.Transform.LocalScale.X);
    }

    [Fact]
    public void With_no_input_the_player_stands_and_keeps_its_last_facing()
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetControllers("Keyboard").SetAxis("Horizontal", -1f);
        rig.Step(3);
        rig.Run.Input.SetAxis("Horizontal", 0f);
        rig.Step(3);
        var stopped = rig.PlayerPosition;
        rig.Step(3);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
        Assert.Equal(0f, rig.Player.GetComponent<Animator>()!.GetFloat("Speed"));
        Assert.Equal(-1f, rig.PlayerBody.Transform.LocalScale.X);
        Assert.Equal(stopped, rig.PlayerPosition);
    }

    [Fact]
    public void Without_any_controller_the_axes_are_not_heard()
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetAxis("Horizontal", 1f);
        rig.Step(5);
        Assert.False(rig.Player.gamePadConnected);
        Assert.Equal(Vector2.Zero, rig.Body.Velocity);
    }

    [Fact]
    public void The_shield_child_shows_every_step_while_the_shield_power_is_on()
    {
        using var rig = new PlayerRig();
        rig.Step(2);
        Assert.False(rig.Shield.ActiveSelf);
        rig.State.playerInvincibleOn = true;
        rig.Step();
        Assert.True(rig.Shield.ActiveSelf);
        // Something else switches it off (the shield breaking clears the power too); while the power is on it returns.
        rig.Shield.SetActive(false);
        rig.Step();
        Assert.True(rig.Shield.ActiveSelf);
        rig.State.playerInvincibleOn = false;
        rig.Shield.SetActive(false);
        rig.Step(3);
        Assert.False(rig.Shield.ActiveSelf);
    }

    [Fact]
    public void Walking_on_a_slowed_player_runs_at_the_slow_speed_until_the_first_restore()
    {
        using var rig = new PlayerRig();
        rig.Run.Input.SetControllers("Keyboard");
        rig.Step();
        var template = PlayerRig.BulletTemplate(BulletType.chemistryBossBullet, damage: 1, knockBack: 0f);
        rig.Fire(template, rig.PlayerPosition + new Vector3(-2f, 0f, 0f));
        Assert.True(rig.Run.StepUntil(() => rig.Player.moveSpeed == PlayerController.SlowedSpeed, 20));
        var firstHit = rig.Sim.Time.Time;
        rig.Run.Input.SetAxis("Vertical", 1f);
        rig.Step();
        Assert.Equal(PlayerController.SlowedSpeed, rig.Body.Velocity.Y, 4);

        // A second slowing shot half a second later does not extend the first slow-down.
        rig.Run.StepSeconds(0.3f);
        rig.Fire(template, rig.PlayerPosition + new Vector3(-2f, 0f, 0f));
        Assert.True(rig.Run.StepUntil(() => rig.State.healthPoints == 198, 20));
        Assert.True(rig.Run.StepUntil(() => rig.Player.moveSpeed == 6f, 40));
        var restored = rig.Sim.Time.Time;
        Assert.InRange(restored - firstHit, 1.0 - 2.0 / 30.0, 1.0 + 2.0 / 30.0);
        rig.Step();
        Assert.Equal(6f, rig.Body.Velocity.Y, 4);
    }
}
