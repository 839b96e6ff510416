/*
 * Checks the camera by predicting its next position from its last one. The camera moves in physics
 * steps of 0.02 s, and a frame holds one or two of them, so expectations are built from
 * Time.StepsThisFrame instead of from frames. Target markers pull the camera, and the aiming's
 * view of a fight sets how fast it glides. The aiming runs after a frame's steps, so the camera
 * reacts to it one frame late. Tests that need an undisturbed camera switch off the marker on the
 * player.
 */
using System.Numerics;
using Quarrow.Engine;
using Quarrow.Game.Player;

namespace Quarrow.Game.Tests.Player;

/// <summary>The camera's glide toward the markers, its fight and calm rates, and the shake.</summary>
public class CameraTests
{
    /// <summary>
    /// Length of a physics step in seconds; the rates below are per second and are multiplied by
    /// this.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A creature for markers to sit on.</summary>
    public sealed class Creature : Component, IMortal
    {
        public bool dead;
        public bool IsDead => dead;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void With_one_marker_the_camera_covers_the_same_share_of_the_way_every_step()
    {
        using var rig = new PlayerRig();
        rig.Player.Transform.Position = new Vector3(5f, 3f, 0f);
        rig.Step(2);
        Assert.Equal(-10f, rig.Camera.Transform.Position.Z);
        for (var frame = 0; frame < 5; frame++)
        {
            var before = Flat(rig.Camera.Transform.Position) - new Vector2(5f, 3f);
            var rate = rig.Camera.smoothing;
            rig.Step();
            var after = Flat(rig.Camera.Transform.Position) - new Vector2(5f, 3f);
            var steps = rig.Sim.Time.StepsThisFrame;
            Assert.InRange(steps, 1, 2);
            // Calm, the rate has already climbed just past 12 and stays there.
            Assert.Equal(rate, rig.Camera.smoothing);
            // Each step leaves 1 - rate * 0.02 of the distance, and the shares multiply. At a rate
            // of 12.1, one step leaves 0.758 and two leave about 0.575.
            var share = MathF.Pow(1f - rate * Step, steps);
            Assert.Equal(before.X * share, after.X, 4);
            Assert.Equal(before.Y * share, after.Y, 4);
        }
        Assert.Equal(-10f, rig.Camera.Transform.Position.Z);
    }

    [Fact]
    public void Two_markers_pull_the_camera_one_after_the_other_in_each_step()
    {
        var a = new Vector3(2f, 0f, 0f);
        var b = new Vector3(0f, 4f, 0f);
        using var rig = new PlayerRig(more: sim =>
        {
            foreach (var (name, at) in new[] { ("A", a), ("B", b) })
            {
                var m = sim.CreateObject(name);
                m.Transform.Position = at;
                m.AddComponent<Target>();
            }
        });
        // Only the two markers: the one on the player is switched off.
        rig.Player.GetComponent<Target>()!.Enabled = false;
        rig.Step(2);
        var before = Flat(rig.Camera.Transform.Position);
        var f = rig.Camera.smoothing * Step;
        rig.Step();
        var expected = before;
        // The pulls are applied in turn, not averaged: the second starts from where the first
        // ended, so the order A then B matters and repeats in each step.
        for (var i = 0; i < rig.Sim.Time.StepsThisFrame; i++)
        {
            expected = Vector2.Lerp(expected, Flat(a), f);
            expected = Vector2.Lerp(expected, Flat(b), f);
        }
        Assert.Equal(expected.X, rig.Camera.Transform.Position.X, 4);
        Assert.Equal(expected.Y, rig.Camera.Transform.Position.Y, 4);
    }

    /// <summary>
    /// Distances are measured from the player at the origin, and the reach of 8 is inclusive. The
    /// dead and switched-off markers sit at 1, well inside it, so distance cannot be what rules
    /// them out.
    /// </summary>
    public static TheoryData<string, Vector3, bool, bool, bool> Markers => new()
    {
        // marker place, on a dead creature, marker switched off, pulls the camera
        { "near", new Vector3(6f, 0f, 0f), false, false, true },
        { "at the reach", new Vector3(8f, 0f, 0f), false, false, true },
        { "beyond the reach", new Vector3(8.1f, 0f, 0f), false, false, false },
        { "on a dead creature", new Vector3(1f, 0f, 0f), true, false, false },
        { "switched off", new Vector3(1f, 0f, 0f), false, true, false },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_marker_counts_within_eight_units_of_the_player_unless_dead_or_switched_off(string why, Vector3 at, bool dead, bool off, bool pulls)
    {
        Target? marker = null;
        using var rig = new PlayerRig(more: sim =>
        {
            var m = sim.CreateObject("Marker");
            m.Transform.Position = at;
            m.AddComponent<Creature>().dead = dead;
            marker = m.AddComponent<Target>();
        });
        // Left on, the player's own marker would keep drawing the camera back to the origin and
        // blur the difference the test looks for.
        rig.Player.GetComponent<Target>()!.Enabled = false;
        marker!.Enabled = !off;
        rig.Step(10);
        // The comparison with 0.5 binds tighter than the equality, so this reads as "pulls equals
        // whether the camera moved". Ten frames are enough for a pull toward 1 to pass 0.5.
        Assert.True(pulls == rig.Camera.Transform.Position.X > 0.5f, why);
        Assert.Equal(pulls, marker.isTarget && marker.Enabled);
    }

    [Fact]
    public void A_fight_slows_the_glide_at_once_and_its_end_lets_the_rate_climb_back_just_past_twelve()
    {
        using var rig = new PlayerRig();
        var enemy = rig.Enemy(new Vector3(3f, 0f, 0f));
        // The first frame lets the aiming notice the enemy; the steps of the second are the first
        // that can act on it.
        rig.Step(2);
        Assert.Equal(CameraControl.FightSmoothing, rig.Camera.smoothing);
        enemy.SetActive(false);
        // This frame's steps still see the fight the aiming saw last frame; the next frame's steps see it over.
        rig.Step();
        Assert.Equal(CameraControl.FightSmoothing, rig.Camera.smoothing);
        rig.Step();
        // The rate climbs by 8 per second, so 0.16 a step: from 2 to 2.16 after one step or 2.32
        // after two.
        Assert.Equal(2f + 8f * Step * rig.Sim.Time.StepsThisFrame, rig.Camera.smoothing, 4);
        rig.Run.StepSeconds(2f);
        var top = rig.Camera.smoothing;
        // The climb stops at the first value beyond 12, with no clamping to it. From 2 in steps of
        // 0.16 that is 12.08 after 63 steps, and two seconds give about 100.
        Assert.InRange(top, 12.0001f, 12f + 8f * Step);
        rig.Step(10);
        Assert.Equal(top, rig.Camera.smoothing);
    }

    [Fact]
    public void A_shake_offsets_the_camera_within_its_strength_and_dies_out_after_about_0_29_seconds()
    {
        using var rig = new PlayerRig();
        rig.Player.GetComponent<Target>()!.Enabled = false;
        rig.Step(2);
        rig.Camera.ScreenShake(0.4f);
        var steps = 0;
        var moved = 0;
        while (steps < 40)
        {
            var before = rig.Camera.Transform.Position;
            var strength = rig.Camera.screenShakeAmount;
            rig.Step();
            steps += rig.Sim.Time.StepsThisFrame;
            var offset = rig.Camera.Transform.Position - before;
            // The strength is read before the frame and only falls during it. Twice that value
            // bounds the move because a frame may hold two steps; the clamp covers a strength that
            // has ended below zero.
            Assert.InRange(MathF.Abs(offset.X), 0f, MathF.Max(0f, strength) * 2f + 1e-5f);
            Assert.Equal(0f, offset.Z);
            if (offset != Vector3.Zero) moved++;
        }
        Assert.True(rig.Camera.screenShakeAmount <= 0f);
        Assert.Equal(Vector3.Zero, rig.Camera.screenShakeActive);
        // 0.4 / 1.4 per second = 0.286 s: 15 steps of 0.02 s, in 8 to 10 frames.
        Assert.InRange(moved, 8, 10);
    }

    [Fact]
    public void A_hit_during_a_shake_restarts_it_at_full_strength()
    {
        using var rig = new PlayerRig();
        rig.Step();
        rig.Player.hitPlayer(1);
        Assert.Equal(0.4f, rig.Camera.screenShakeAmount);
        rig.Step(3);
        // Three frames are 0.1 s, about five steps of 0.028 each, which leaves roughly 0.26. The
        // second hit must set 0.4 again and not add to what is left.
        Assert.InRange(rig.Camera.screenShakeAmount, 0.2f, 0.39f);
        rig.Player.hitPlayer(1);
        Assert.Equal(0.4f, rig.Camera.screenShakeAmount);
    }

    [Fact]
    public void The_camera_clears_the_companion_flag_every_step()
    {
        using var rig = new PlayerRig(more: sim =>
        {
            var c = sim.CreateObject("Companion");
            c.Layer = PlayerRig.CompanionLayer;
            c.Transform.Position = new Vector3(5f, 0f, 0f);
            c.AddComponent<Engine.Physics.CircleCollider>();
        });
        rig.Step(3);
        // The aiming sets it each frame; the camera's next steps clear it again.
        Assert.True(rig.Aim.IsCompanionAround);
        var seen = false;
        // Added after the camera, the probe runs later in the same step and catches the flag while
        // it is down. The result is gathered with "or", since the aiming raises the flag again
        // before the frame ends.
        rig.Camera.GameObject.AddComponent<StepProbe>().Seen = () => seen |= !rig.Aim.IsCompanionAround;
        rig.Step(2);
        Assert.True(seen);
    }

    /// <summary>Reports at every physics step, after the components created before it.</summary>
    public sealed class StepProbe : Component
    {
        public Action? Seen;
        protected override void OnPhysicsStep() => Seen?.Invoke();
    }
}
