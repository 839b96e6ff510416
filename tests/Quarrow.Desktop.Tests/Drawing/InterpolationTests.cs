/*
 * Checks where renderers and cameras are drawn between two game frames. Capturing stores a thing's
 * place and turn as the start of the blend, and asking later mixes that with its present transform
 * by a share from 0 (captured) to 1 (present). So each test captures first and moves afterwards.
 * Where the captured state is no fair start, the present place is used whatever the share.
 */
using System.Numerics;
using Quarrow.Desktop.Drawing;
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;

namespace Quarrow.Desktop.Tests.Drawing;

public class InterpolationTests
{
    private static SpriteRenderer Drawn(HeadlessRunner run, string name, Vector3 at, float turn = 0f)
    {
        var r = run.Simulation.CreateObject(name).AddComponent<SpriteRenderer>();
        r.Transform.Position = at;
        r.Transform.Rotation = turn;
        return r;
    }

    private static HeadlessRunner Scene()
    {
        var run = new HeadlessRunner();
        run.Load("T", _ => { });
        return run;
    }

    [Fact]
    public void Between_two_frames_a_thing_is_drawn_part_of_the_way_and_turns_the_short_way()
    {
        using var run = Scene();
        var motion = new Interpolation();
        var mover = Drawn(run, "mover", Vector3.Zero);
        var turner = Drawn(run, "turner", Vector3.Zero, 170);
        motion.Capture(mover);
        motion.Capture(turner);
        mover.Transform.Position = new Vector3(0.2f, -0.1f, 0);
        mover.Transform.Rotation = 30;
        // From 170 to -170 is 20 degrees across the half turn, so a quarter of the way is 175;
        // blending the plain numbers would give 85.
        turner.Transform.Rotation = -170;

        var (position, rotation, _) = motion.At(mover, 0.25f);
        Assert.Equal(0.05f, position.X, 5);
        Assert.Equal(-0.025f, position.Y, 5);
        Assert.Equal(7.5f, rotation, 4);
        Assert.Equal(new Vector3(0.2f, -0.1f, 0), motion.At(mover, 1f).Position);
        Assert.Equal(175f, motion.At(turner, 0.25f).Rotation, 3);
    }

    [Fact]
    public void A_jump_a_thing_made_this_frame_and_one_put_to_use_again_are_drawn_where_they_are()
    {
        using var run = Scene();
        var motion = new Interpolation();
        var jumper = Drawn(run, "jumper", Vector3.Zero);
        var reused = Drawn(run, "shot", Vector3.Zero);
        // One object, two pictures: only the one switched off and on again starts afresh.
        var body = Drawn(run, "body", Vector3.Zero);
        var badge = body.GameObject.AddComponent<TextMesh>();
        foreach (var r in new Renderer[] { jumper, reused, body, badge }) motion.Capture(r);

        // Ten units in one frame count as a jump, while the body's single unit below is still
        // blended; the test pins the limit no closer than that.
        jumper.Transform.Position = new Vector3(10, 0, 0);
        // Back to the pool and out again in the same frame, a unit away: a slide would cross the screen.
        reused.GameObject.SetActive(false);
        reused.GameObject.SetActive(true);
        reused.Transform.Position = new Vector3(1, 0, 0);
        body.Transform.Position = new Vector3(1, 0, 0);
        // Switches the component and not its object, so the body's renderer on the same transform
        // keeps its captured start.
        badge.Enabled = false;
        badge.Enabled = true;
        // Made after the captures, so it has no earlier place to blend from.
        var fresh = Drawn(run, "new", new Vector3(3, 4, 0));

        Assert.Equal(new Vector3(10, 0, 0), motion.At(jumper, 0.5f).Position);
        Assert.Equal(new Vector3(1, 0, 0), motion.At(reused, 0.5f).Position);
        Assert.Equal(new Vector3(3, 4, 0), motion.At(fresh, 0.5f).Position);
        // Body and badge share one transform, yet one is drawn halfway and the other at the end:
        // the start of a blend belongs to the renderer, not to the object.
        Assert.Equal(new Vector3(0.5f, 0, 0), motion.At(body, 0.5f).Position);
        Assert.Equal(new Vector3(1, 0, 0), motion.At(badge, 0.5f).Position);
    }

    [Fact]
    public void The_camera_follows_the_same_blend()
    {
        using var run = Scene();
        var motion = new Interpolation();
        var camera = run.Simulation.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        motion.Capture(camera);
        camera.Transform.Position = new Vector3(2, 0, -10);
        // A quarter of the 2 units sideways is 0.5; the depth is -10 at both ends and so stays.
        Assert.Equal(new Vector3(0.5f, 0, -10), motion.At(camera, 0.25f).Position);
    }
}
