/*
 * Checks the cone of sight of an eye object that faces along positive x at rotation 0. Targets are
 * placed around it and the rig is stepped long enough for the timed search to refresh
 * visibleTargets, which the tests then read. The direction test needs no steps, because
 * DirFromAngle answers from the current rotation.
 */
using System.Numerics;
using Quarrow.Engine.Physics;
using Quarrow.Game.Enemies;
using Quarrow.Game.Tests.Enemies.Weapons;
using Quarrow.Game.Enemies.Bosses;

namespace Quarrow.Game.Tests.Enemies.Bosses;

public class FieldOfViewTests
{
    /// <summary>
    /// A 90 degree cone reaches 45 degrees to either side. (6, 2) lies at about 18 degrees and is
    /// seen; (1, 8) is about 8.1 away, within the reach of 10, but at about 83 degrees. (11, 0) is
    /// straight ahead yet too far.
    /// </summary>
    public static TheoryData<float, float, bool, bool> Cases => new()
    {
        // target x, y; a wall between at x = 3; seen
        { 6f, 0f, false, true },
        { 6f, 2f, false, true },
        { 6f, 0f, true, false },
        { 0f, 6f, false, false },
        { -6f, 0f, false, false },
        { 11f, 0f, false, false },
        { 1f, 8f, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_cone_sees_targets_in_reach_inside_its_angle_with_nothing_in_between(float x, float y, bool wall, bool seen)
    {
        using var rig = new ArenaRig(playerAt: new Vector3(x, y, 0f));
        var eye = rig.Sim.CreateObject("Eye");
        var fov = eye.AddComponent<FieldOfView>();
        fov.viewRadius = 10f;
        fov.viewAngle = 90f;
        fov.targetMask = ArenaRig.Mask("Player");
        fov.obstacleMask = ArenaRig.Mask("Walls");
        if (wall)
        {
            var w = rig.Sim.CreateObject("Wall");
            w.Tag = "Walls";
            w.Layer = ArenaRig.Layer("Walls");
            w.Transform.Position = new Vector3(3f, 0f, 0f);
            // Spans x from 2.5 to 3.5 and y from -3 to 3, so it crosses the line from the eye to a
            // target at (6, 0).
            w.AddComponent<BoxCollider>().Size = new Vector2(1f, 6f);
        }
        rig.Step(8);
        Assert.Equal(seen, fov.visibleTargets.Contains(rig.Player.Transform));
    }

    [Fact]
    public void The_list_is_renewed_every_fifth_of_a_second_and_follows_the_facing()
    {
        using var rig = new ArenaRig(playerAt: new Vector3(0f, 6f, 0f));
        var eye = rig.Sim.CreateObject("Eye");
        var fov = eye.AddComponent<FieldOfView>();
        fov.viewRadius = 10f;
        fov.viewAngle = 60f;
        fov.targetMask = ArenaRig.Mask("Player");
        rig.Step(8);
        Assert.Empty(fov.visibleTargets);
        // The player straight above was 90 degrees off a cone reaching 30 to each side; turning
        // the eye puts it dead ahead.
        eye.Transform.Rotation = 90f;
        rig.Step(8);
        Assert.Contains(rig.Player.Transform, fov.visibleTargets);
        rig.Player.Transform.Position = new Vector3(6f, 0f, 0f);
        // Without these steps the list would still hold the player from the last search.
        rig.Step(8);
        Assert.Empty(fov.visibleTargets);
    }

    /// <summary>
    /// Angles count anticlockwise from positive x. In the last row 45 is added to a facing of 135,
    /// giving 180 degrees and so (-1, 0).
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f, 1f, 0f)]
    [InlineData(90f, true, 0f, 0f, 1f)]
    [InlineData(0f, false, 90f, 0f, 1f)]
    [InlineData(45f, false, 135f, -1f, 0f)]
    public void Directions_are_taken_from_the_facing_unless_the_angle_is_global(float angle, bool global, float facing, float x, float y)
    {
        using var rig = new ArenaRig();
        var eye = rig.Sim.CreateObject("Eye");
        eye.Transform.Rotation = facing;
        var fov = eye.AddComponent<FieldOfView>();
        var d = fov.DirFromAngle(angle, global);
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }
}
