using System.Numerics;
using Quarrow.Desktop.Drawing;
using Quarrow.Engine;

namespace Quarrow.Desktop.Tests.Drawing;

public class InterpolationTests
{
    private static Transform Moved(Vector3 from, float fromTurn, Vector3 to, float toTurn, Interpolation motion)
    {
        var obj = new GameObject("o");
        obj.Transform.Position = from;
        obj.Transform.Rotation = fromTurn;
        motion.Capture(new[] { obj.Transform });
        obj.Transform.Position = to;
        obj.Transform.Rotation = toTurn;
        return obj.Transform;
    }

    [Fact]
    public void Between_two_frames_a_thing_is_drawn_part_of_the_way()
    {
        var motion = new Interpolation();
        var t = Moved(new Vector3(0, 0, 0), 0, new Vector3(0.2f, -0.1f, 0), 30, motion);
        var (position, rotation) = motion.At(t, 0.25f);
        Assert.Equal(0.05f, position.X, 5);
        Assert.Equal(-0.025f, position.Y, 5);
        Assert.Equal(7.5f, rotation, 4);
        Assert.Equal(new Vector3(0.2f, -0.1f, 0), motion.At(t, 1f).Position);
    }

    [Fact]
    public void A_turn_across_the_half_circle_takes_the_short_way()
    {
        var motion = new Interpolation();
        var t = Moved(Vector3.Zero, 170, Vector3.Zero, -170, motion);
        Assert.Equal(175f, motion.At(t, 0.25f).Rotation, 3);
    }

    [Fact]
    public void A_jump_or_a_thing_new_this_frame_is_drawn_where_it_is()
    {
        var motion = new Interpolation();
        var jumped = Moved(Vector3.Zero, 0, new Vector3(10, 0, 0), 0, motion);
        Assert.Equal(new Vector3(10, 0, 0), motion.At(jumped, 0.5f).Position);
        var fresh = new GameObject("new").Transform;
        fresh.Position = new Vector3(3, 4, 0);
        Assert.Equal(new Vector3(3, 4, 0), motion.At(fresh, 0.5f).Position);
    }
}
