using System.Numerics;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Navigation;

/// <summary>
/// Walks its object to a destination around walls. The walls are the static colliders (no body, or a static body) of
/// <see cref="wallLayers"/>; the way is found by A* on a grid of <see cref="cellSize"/> cells, each probed once per
/// search with a circle of the walker's <see cref="radius"/>, so doors that open or close are seen at the next search.
/// Every physics step the agent sets its body's velocity toward the next corner of the way (or moves its transform
/// when it has no body) and holds still once within <see cref="stoppingDistance"/> of the destination.
/// </summary>
public sealed class NavigationAgent : Component
{
    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 3.5f;

    /// <summary>The agent stops this far from the destination.</summary>
    public float stoppingDistance = 0.5f;

    /// <summary>Layers whose static colliders are walls.</summary>
    public LayerMask wallLayers;

    /// <summary>The walker's half width: cells closer than this to a wall are not walked through.</summary>
    public float radius = 0.4f;

    /// <summary>Side of a grid cell in world units.</summary>
    public float cellSize = 0.5f;

    /// <summary>Seconds between two searches while the destination keeps moving within one cell.</summary>
    public float repathInterval = 0.5f;

    /// <summary>Most cells one search may expand; past it the agent heads for the nearest cell it reached.</summary>
    public int maxSearchCells = 3000;

    private readonly List<Vector2> corners = new();
    private readonly List<Collider> probeHits = new();
    private GridPathFinder? finder;
    private Func<int, int, bool>? wallCell;
    private float probeRadius;
    private PhysicsWorld? searched;
    private Vector2 destination;
    private (int X, int Y) plannedCell;
    private double plannedAt = double.NegativeInfinity;
    private bool planned;
    private int next;
    private RigidBody? body;
    private bool holding;

    /// <summary>True once a destination was set and until <see cref="ResetPath"/>.</summary>
    [NotData]
    public bool HasDestination { get; private set; }

    /// <summary>The last destination set.</summary>
    [NotData]
    public Vector3 Destination => new(destination, Transform.Position.Z);

    /// <summary>False when the last search could not reach the destination (the agent then walks as near as it got).</summary>
    [NotData]
    public bool PathComplete { get; private set; }

    /// <summary>The corners still to walk, the destination (or the nearest reachable point) last.</summary>
    public IReadOnlyList<Vector2> Corners => corners.Count > next ? corners.GetRange(next, corners.Count - next) : Array.Empty<Vector2>();

    /// <summary>Straight distance left to the destination.</summary>
    public float RemainingDistance => HasDestination ? Vector2.Distance(Here, destination) : 0f;

    /// <summary>Within <see cref="stoppingDistance"/> of the destination.</summary>
    public bool Arrived => HasDestination && RemainingDistance <= stoppingDistance;

    /// <summary>Sends the agent to <paramref name="target"/> (z is ignored). A search runs at the next step when the target left the cell of the last one, or the last one is older than <see cref="repathInterval"/>.</summary>
    public void SetDestination(Vector3 target)
    {
        destination = new Vector2(target.X, target.Y);
        HasDestination = true;
    }

    /// <summary>Forgets the destination; the agent stops.</summary>
    public void ResetPath()
    {
        if (HasDestination) Halt();
        HasDestination = false;
        planned = false;
        corners.Clear();
        next = 0;
    }

    protected internal override void OnFirstFrame() => body = GetComponent<RigidBody>();

    protected internal override void OnDisabled()
    {
        planned = false;
        corners.Clear();
    }

    protected internal override void OnPhysicsStep()
    {
        if (!HasDestination) return;
        var here = Here;
        if (Vector2.Distance(here, destination) <= stoppingDistance)
        {
            if (!holding) Halt();
            holding = true;
            return;
        }
        holding = false;
        finder ??= new GridPathFinder(cellSize);
        var cell = finder.CellOf(destination);
        if (!planned || cell != plannedCell || Time.Time - plannedAt >= repathInterval) Plan(here, cell);
        if (corners.Count == 0) return;

        // Past a corner, or in plain sight of a later one, the walk goes on to the later one.
        while (next < corners.Count - 1 && (Vector2.Distance(here, corners[next]) < 0.05f || Clear(here, corners[next + 1]))) next++;
        var aim = corners[next];
        if (next == corners.Count - 1 && PathComplete) aim = destination;
        var d = aim - here;
        var left = d.Length();
        var dt = Time.FixedDeltaTime;
        if (left < 1e-4f)
        {
            Halt();
            return;
        }
        var step = MathF.Min(speed, left / dt);
        var velocity = d / left * step;
        if (body != null && body.IsSimulated && body.Kind != BodyKind.Static)
        {
            body.Velocity = velocity;
        }
        else
        {
            Transform.Position += new Vector3(velocity * dt, 0f);
        }
    }

    private Vector2 Here
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    // A cell is a wall when the walker's circle at its centre meets a fixed collider of the wall layers.
    private bool IsWallCell(int x, int y)
    {
        searched!.OverlapCircle(finder!.CentreOf(x, y), probeRadius, wallLayers, probeHits, includeTriggers: false);
        foreach (var c in probeHits)
        {
            var b = c.AttachedBody;
            if (b == null || b.Kind == BodyKind.Static) return true;
        }
        return false;
    }

    private void Plan(Vector2 here, (int X, int Y) cell)
    {
        searched = this.Physics();
        probeRadius = MathF.Max(radius, finder!.CellSize * 0.5f);
        // Made once: walkers plan again and again as they go, and a new closure for every search would be garbage.
        wallCell ??= IsWallCell;
        PathComplete = finder.FindPath(here, destination, wallCell, corners, maxSearchCells);
        next = 0;
        planned = true;
        plannedCell = cell;
        plannedAt = Time.Time;
    }

    /// <summary>Whether the walker can go straight to <paramref name="to"/>: rays along both of its sides meet no wall.</summary>
    private bool Clear(Vector2 from, Vector2 to)
    {
        var d = to - from;
        var length = d.Length();
        if (length < 1e-4f) return true;
        var side = new Vector2(-d.Y, d.X) / length * radius;
        var physics = this.Physics();
        return !Blocks(physics, from + side, d, length) && !Blocks(physics, from - side, d, length) && !Blocks(physics, from, d, length);
    }

    private bool Blocks(PhysicsWorld physics, Vector2 origin, Vector2 direction, float length)
    {
        if (!physics.Raycast(origin, direction, length, wallLayers, out var hit, includeTriggers: false)) return false;
        var b = hit.Collider.AttachedBody;
        return b == null || b.Kind == BodyKind.Static;
    }

    private void Halt()
    {
        if (body != null && body.IsSimulated && body.Kind != BodyKind.Static) body.Velocity = Vector2.Zero;
    }
}
