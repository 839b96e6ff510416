/*
 * Compares ShapeOverlap.Test with the library's own overlap test on random pairs of circles and
 * boxes, each placed and turned at random. Where the two differ, the second shape is nudged both
 * ways to show that the pair was only just touching or only just apart. The seeds are fixed, so a
 * failing case number can be run again.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Quarrow.Engine.Physics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The draws come from the caller's generator, so changing their number or order changes every
    /// later case of a seed.
    /// </summary>
    private static Shape RandomShape(Rng rng)
    {
        if (rng.Range(0, 2) == 0) return new CircleShape(rng.Range(0.05f, 1.5f), 1f) { Position = new PVec(rng.Range(-0.5f, 0.5f), rng.Range(-0.5f, 0.5f)) };
        var hx = rng.Range(0.05f, 1.5f);
        var hy = rng.Range(0.05f, 1.5f);
        var cx = rng.Range(-0.5f, 0.5f);
        var cy = rng.Range(-0.5f, 0.5f);
        // The corners run counter-clockwise from the lower left, the winding the library uses for
        // polygons.
        var v = new Vertices(4) { new(cx - hx, cy - hy), new(cx + hx, cy - hy), new(cx + hx, cy + hy), new(cx - hx, cy + hy) };
        return new PolygonShape(v, 1f);
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(3UL)]
    public void The_own_overlap_test_agrees_with_the_librarys_away_from_the_touching_boundary(ulong seed)
    {
        var rng = new Rng(seed);
        var disagreements = 0;
        for (var i = 0; i < 2000; i++)
        {
            var a = RandomShape(rng);
            var b = RandomShape(rng);
            // The angles run a little past half a turn each way (π is about 3.142), so every
            // orientation can come up.
            var xa = new PTransform(new PVec(rng.Range(-2f, 2f), rng.Range(-2f, 2f)), rng.Range(-3.2f, 3.2f));
            var pb = new PVec(rng.Range(-2f, 2f), rng.Range(-2f, 2f));
            var angle = rng.Range(-3.2f, 3.2f);
            var xb = new PTransform(pb, angle);
            var ours = ShapeOverlap.Test(a, ref xa, b, ref xb);
            var library = Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
            if (ours == library) continue;
            // Only a pair on the very edge may be judged differently: a nudge of b either way must flip our answer.
            var away = pb - xa.p;
            away.Normalize();
            // The nudge follows the line between the two shapes' origins, 0.005 closer and 0.005
            // farther.
            var near = new PTransform(pb - away * 0.005f, angle);
            var far = new PTransform(pb + away * 0.005f, angle);
            var nearAnswer = ShapeOverlap.Test(a, ref xa, b, ref near);
            var farAnswer = ShapeOverlap.Test(a, ref xa, b, ref far);
            Assert.True(nearAnswer != farAnswer, $"case {i}: ours {ours}, library {library}, not on the boundary");
            disagreements++;
        }
        // Even excused edge cases must stay under 20 in 2000, or one percent.
        Assert.True(disagreements < 20, $"{disagreements} boundary disagreements");
    }
}
