using System.Numerics;
using Quarrow.Engine;

namespace Quarrow.Game.Maps;

/// <summary>
/// The rectangle of the world a level fills, in world units. The camera keeps its view inside it, so the player never
/// looks past the last wall into nothing. A map and a tile room each put one on the object they build.
/// </summary>
public sealed class LevelBounds : Component
{
    /// <summary>The bottom-left corner.</summary>
    public Vector2 min;

    /// <summary>The top-right corner.</summary>
    public Vector2 max;

    /// <summary>
    /// Where a view of <paramref name="halfSize"/> centred on <paramref name="centre"/> must move so that it shows only
    /// the level; along a side where the level is smaller than the view, the view is centred on the level.
    /// </summary>
    public Vector2 Hold(Vector2 centre, Vector2 halfSize) => new(Hold(centre.X, halfSize.X, min.X, max.X), Hold(centre.Y, halfSize.Y, min.Y, max.Y));

    private static float Hold(float c, float half, float lo, float hi)
    {
        if (hi - lo <= 2f * half) return (lo + hi) / 2f;
        return Math.Clamp(c, lo + half, hi - half);
    }
}
