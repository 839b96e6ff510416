/*
 * Checks the placement maths of transforms in a parent chain: world values from local ones and
 * back, reparenting, the refusal of cycles and the change counter. The tests use bare game objects
 * without a simulation. Vectors are compared within a small tolerance, because turning them by
 * sine and cosine leaves rounding errors. Angles are in degrees and turn from x towards y.
 */
using System.Numerics;

namespace Quarrow.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_values_compose_parent_rotation_scale_and_position()
    {
        var parent = new GameObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = 45;

        // The child's offset is scaled, then turned, then moved: (1, 0) becomes (2, 0), the
        // quarter turn makes it (0, 2), and the parent's position gives (10, 2). Right is a unit
        // vector at 135 degrees, so scale does not stretch it.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(135f, child.Transform.Rotation, 3);
        Near(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Near(new Vector3(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), child.Transform.Right);

        // Writing a world position runs the same steps backwards: (10, -4) less (10, 0) is (0,
        // -4), turned back (-4, 0), halved (-2, 0).
        child.Transform.Position = new Vector3(10, -4, 0);
        Near(new Vector3(-2, 0, 0), child.Transform.LocalPosition);
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
    }

    [Fact]
    public void The_world_placement_in_one_walk_is_the_same_as_asked_for_piece_by_piece()
    {
        // Four levels, each moved, turned and scaled (one mirrored), the way an arm holds a gun on a body.
        Transform? parent = null;
        var levels = new List<Transform>();
        for (var i = 0; i < 4; i++)
        {
            var t = new GameObject($"level{i}").Transform;
            if (parent != null) t.SetParent(parent, keepWorldPosition: false);
            t.LocalPosition = new Vector3(1.5f - i, 0.25f * i, 0.1f * i);
            t.LocalRotation = 30f * i - 20f;
            t.LocalScale = new Vector3(i == 2 ? -1.5f : 1.25f, 0.8f + 0.1f * i, 1f);
            levels.Add(t);
            parent = t;
        }
        // Only agreement between the two routes is checked. The last level hangs under the
        // mirrored one, so both have to treat a negative scale in an ancestor alike.
        foreach (var t in levels)
        {
            t.GetWorldPlacement(out var position, out var rotation, out var scale);
            Near(t.Position, position);
            Assert.Equal(t.Rotation, rotation, 3);
            Near(t.LossyScale, scale);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_only_when_asked(bool keep)
    {
        var a = new GameObject("a");
        a.Transform.LocalPosition = new Vector3(3, 4, 0);
        a.Transform.LocalRotation = 30;
        var b = new GameObject("b");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);
        b.Transform.LocalRotation = 10;
        // When kept, b's local values are recomputed to hold its world rotation of 10; otherwise
        // they stay and a's 30 is added, giving 40.
        b.Transform.SetParent(a.Transform, keep);
        if (keep)
        {
            Near(new Vector3(1, 1, 0), b.Transform.Position);
            Assert.Equal(10f, b.Transform.Rotation, 3);
        }
        else
        {
            Near(new Vector3(1, 1, 0), b.Transform.LocalPosition);
            Assert.Equal(40f, b.Transform.Rotation, 3);
        }
        Assert.Same(a.Transform, b.Transform.Parent);
        Assert.Same(b.Transform, a.Transform.Find("b"));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        // b already hangs under a, so this would close a ring, and a walk up the parents would
        // never end.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void Every_change_bumps_the_version()
    {
        var a = new GameObject("a");
        var v = a.Transform.Version;
        a.Transform.Position = Vector3.One;
        a.Transform.Rotation = 5;
        a.Transform.LocalScale = new Vector3(2);
        // Exactly 3 is required, so a setter that counts twice fails just like one that doesn't
        // count.
        Assert.Equal(v + 3, a.Transform.Version);
    }
}
