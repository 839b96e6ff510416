using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Exact overlap of two placed shapes, for circles and convex polygons (the only shapes colliders make). The library's
/// general test allocates on every call, which a test made for every trigger pair every step cannot afford.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref PTransform xa, Shape b, ref PTransform xb)
    {
        if (a is CircleShape ca)
        {
            var pa = Apply(ref xa, ca.Position);
            if (b is CircleShape cb) return Circles(pa, ca.Radius, Apply(ref xb, cb.Position), cb.Radius);
            if (b is PolygonShape pb) return CirclePolygon(pa, ca.Radius, pb, ref xb);
        }
        else if (a is PolygonShape pa)
        {
            if (b is CircleShape cb) return CirclePolygon(Apply(ref xb, cb.Position), cb.Radius, pa, ref xa);
            if (b is PolygonShape pb) return Polygons(pa, ref xa, pb, ref xb);
        }
        return Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
    }

    public static bool Circles(PVec a, float ra, PVec b, float rb)
    {
        var r = ra + rb;
        return (a - b).LengthSquared() <= r * r;
    }

    /// <summary>A circle given in world coordinates against a placed polygon, its thin skin included.</summary>
    public static bool CirclePolygon(PVec centre, float radius, PolygonShape polygon, ref PTransform xf)
    {
        var c = ApplyInverse(ref xf, centre);
        var reach = radius + polygon.Radius;
        var vs = polygon.Vertices;
        var ns = polygon.Normals;
        var count = vs.Count;
        var best = 0;
        var separation = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            var d = c - vs[i];
            var s = ns[i].X * d.X + ns[i].Y * d.Y;
            if (s > reach) return false;
            if (s > separation)
            {
                separation = s;
                best = i;
            }
        }
        if (separation <= 0f) return true;
        // Outside the nearest edge's line: the edge itself or one of its corners is the closest feature.
        var v1 = vs[best];
        var v2 = vs[best + 1 < count ? best + 1 : 0];
        var edge = v2 - v1;
        var toC1 = c - v1;
        if (toC1.X * edge.X + toC1.Y * edge.Y <= 0f) return toC1.LengthSquared() <= reach * reach;
        var toC2 = c - v2;
        if (-(toC2.X * edge.X + toC2.Y * edge.Y) <= 0f) return toC2.LengthSquared() <= reach * reach;
        return true;
    }

    /// <summary>Separating axes over both polygons' edge normals.</summary>
    public static bool Polygons(PolygonShape a, ref PTransform xa, PolygonShape b, ref PTransform xb)
    {
        var reach = a.Radius + b.Radius;
        return !Separated(a, ref xa, b, ref xb, reach) && !Separated(b, ref xb, a, ref xa, reach);
    }

    private static bool Separated(PolygonShape a, ref PTransform xa, PolygonShape b, ref PTransform xb, float reach)
    {
        var av = a.Vertices;
        var an = a.Normals;
        var bv = b.Vertices;
        for (var i = 0; i < av.Count; i++)
        {
            var n = Rotate(ref xa, an[i]);
            var p = Apply(ref xa, av[i]);
            var min = float.MaxValue;
            for (var j = 0; j < bv.Count; j++)
            {
                var d = Apply(ref xb, bv[j]) - p;
                var s = n.X * d.X + n.Y * d.Y;
                if (s < min) min = s;
            }
            if (min > reach) return true;
        }
        return false;
    }

    public static PVec Apply(ref PTransform xf, PVec v) =>
        new(xf.q.R * v.X - xf.q.i * v.Y + xf.p.X, xf.q.i * v.X + xf.q.R * v.Y + xf.p.Y);

    private static PVec Rotate(ref PTransform xf, PVec v) => new(xf.q.R * v.X - xf.q.i * v.Y, xf.q.i * v.X + xf.q.R * v.Y);

    private static PVec ApplyInverse(ref PTransform xf, PVec v)
    {
        var dx = v.X - xf.p.X;
        var dy = v.Y - xf.p.Y;
        return new PVec(xf.q.R * dx + xf.q.i * dy, -xf.q.i * dx + xf.q.R * dy);
    }
}
