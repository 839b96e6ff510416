using System.Numerics;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Navigation;

/// <summary>
/// Answers where a walker may stand: a place is free when a circle of the walker's radius there meets no fixed
/// collider (no body, or a static body) of the wall layers, and it is on the floor of a start point when the grid
/// search of <see cref="NavigationAgent"/> finds a way between them. Something placed without asking lands inside a
/// wall or beyond the room's outer walls, where nothing can reach it.
/// </summary>
public sealed class FloorSearch
{
    private readonly PhysicsWorld physics;
    private readonly GridPathFinder finder;
    private readonly List<Vector2> corners = new();
    private readonly List<Collider> probeHits = new();
    private readonly Func<int, int, bool> blockedCell;
    private readonly float probe;

    /// <param name="wallLayers">Layers whose fixed colliders are walls; with none, every place is free and joined.</param>
    /// <param name="radius">The walker's half width.</param>
    /// <param name="maxCells">Most cells one search may expand; a room beyond it counts as out of reach.</param>
    public FloorSearch(PhysicsWorld physics, int wallLayers, float radius = 0.4f, float cellSize = 0.5f, int maxCells = 6000)
    {
        this.physics = physics;
        WallLayers = wallLayers;
        Radius = radius;
        MaxCells = maxCells;
        finder = new GridPathFinder(cellSize);
        probe = MathF.Max(radius, finder.CellSize * 0.5f);
        blockedCell = (x, y) => !IsFree(finder.CentreOf(x, y), probe);
    }

    public int WallLayers { get; }
    public float Radius { get; }
    public int MaxCells { get; }

    /// <summary>Whether the walker's circle at <paramref name="place"/> meets no wall.</summary>
    public bool IsFree(Vector2 place) => IsFree(place, Radius);

    private bool IsFree(Vector2 place, float radius)
    {
        if (WallLayers == 0) return true;
        physics.OverlapCircle(place, radius, WallLayers, probeHits, includeTriggers: false);
        foreach (var c in probeHits)
        {
            var b = c.AttachedBody;
            if (b == null || b.Kind == BodyKind.Static) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a walker at <paramref name="from"/> can walk to <paramref name="to"/>. A goal pressed against a wall
    /// counts by the free place nearest to it, as a walker's destination does.
    /// </summary>
    public bool Reaches(Vector2 from, Vector2 to) => WallLayers == 0 || finder.FindPath(from, to, blockedCell, corners, MaxCells);

    /// <summary>
    /// The free place nearest to <paramref name="wanted"/> that a walker at <paramref name="from"/> can walk to:
    /// <paramref name="wanted"/> itself when it is free and joined to <paramref name="from"/>. False when there is none,
    /// as for a start point inside a wall.
    /// </summary>
    public bool NearestReachable(Vector2 from, Vector2 wanted, out Vector2 place)
    {
        place = wanted;
        if (WallLayers == 0) return true;
        if (IsFree(wanted) && finder.FindPath(from, wanted, blockedCell, corners, MaxCells)) return true;
        if (!IsFree(from)) return false;
        finder.FindPath(from, wanted, blockedCell, corners, MaxCells);
        // The way ends at the cell it reached nearest the wanted place; no corner means it never left the start cell.
        place = corners.Count > 0 ? corners[^1] : from;
        if (IsFree(place)) return true;
        place = from;
        return true;
    }
}
