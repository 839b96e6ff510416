using nkast.Aether.Physics2D.Collision.Shapes;

namespace Quarrow.Engine.Physics;

/// <summary>How thin a shape is, and how far its body's origin lies inside it: what decides whether a body can pass through it in one step.</summary>
internal static class ShapeGauge
{
    /// <summary>The narrowest width of the shape across any direction: a circle's diameter, a convex polygon's least height over its sides.</summary>
    public static float Width(Shape shape)
    {
        if (shape is CircleShape circle) return 2f * circle.Radius;
        if (shape is not PolygonShape polygon) return 0f;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var width = float.PositiveInfinity;
        for (var i = 0; i < vertices.Count; i++)
        {
            var height = 0f;
            for (var j = 0; j < vertices.Count; j++)
            {
                var d = vertices[i] - vertices[j];
                var across = d.X * normals[i].X + d.Y * normals[i].Y;
                if (across > height) height = across;
            }
            if (height < width) width = height;
        }
        return float.IsFinite(width) ? width : 0f;
    }

    /// <summary>The radius of the largest circle about the body's origin that lies inside the shape; 0 when the origin lies outside it.</summary>
    public static float Reach(Shape shape)
    {
        if (shape is CircleShape circle) return MathF.Max(0f, circle.Radius - circle.Position.Length());
        if (shape is not PolygonShape polygon) return 0f;
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        var reach = float.PositiveInfinity;
        for (var i = 0; i < vertices.Count; i++)
        {
            // The side's distance from the origin, inward (the normals point out of a counter-clockwise polygon).
            var inside = vertices[i].X * normals[i].X + vertices[i].Y * normals[i].Y;
            if (inside < reach) reach = inside;
        }
        return float.IsFinite(reach) ? MathF.Max(0f, reach) : 0f;
    }
}
