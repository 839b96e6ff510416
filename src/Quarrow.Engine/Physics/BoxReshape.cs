using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Engine.Physics;

/// <summary>
/// Gives a four-cornered polygon new corners in place, as the library's own constructor would lay them out: a beam is
/// stretched every step, and the library makes a new shape (and a copy of it, and a hull) for each new size. The
/// corners are put in the order the library's convex hull gives a counter-clockwise box (starting at the rightmost
/// corner, the lower of two), the normals and mass worked out as it does. Pinned to Aether.Physics2D 2.2.0's fields;
/// <c>BoxReshapeTests</c> compares the result with the library's own shape bit for bit.
/// </summary>
internal static class BoxReshape
{
    /// <summary>The library's private members this reaches, each with a touch on a scratch box (see <see cref="LibraryFields"/>).</summary>
    internal static IEnumerable<(string Member, Action Touch)> Probes()
    {
        var box = new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        return
        [
            ("PolygonShape._vertices", () => _ = VerticesOf(box)),
            ("PolygonShape._normals", () => _ = NormalsOf(box)),
            ("PolygonShape.ComputeProperties()", () => ComputeProperties(box)),
        ];
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_vertices")]
    private static extern ref Vertices VerticesOf(PolygonShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_normals")]
    private static extern ref Vertices NormalsOf(PolygonShape shape);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ComputeProperties")]
    private static extern void ComputeProperties(PolygonShape shape);

    /// <summary>Sets the corners <paramref name="a"/> to <paramref name="d"/>, counter-clockwise; the shape must have four.</summary>
    public static void Set(PolygonShape shape, PVec a, PVec b, PVec c, PVec d)
    {
        var vertices = VerticesOf(shape);
        var normals = NormalsOf(shape);
        Span<PVec> corners = [a, b, c, d];
        var first = 0;
        if (nkast.Aether.Physics2D.Settings.UseConvexHullPolygons)
        {
            for (var i = 1; i < 4; i++)
            {
                if (corners[i].X > corners[first].X || (corners[i].X == corners[first].X && corners[i].Y < corners[first].Y)) first = i;
            }
        }
        for (var i = 0; i < 4; i++) vertices[i] = corners[(first + i) % 4];
        for (var i = 0; i < 4; i++)
        {
            var edge = vertices[(i + 1) % 4] - vertices[i];
            var normal = new PVec(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }
        ComputeProperties(shape);
    }
}
