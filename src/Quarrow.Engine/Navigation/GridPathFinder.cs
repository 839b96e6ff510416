using System.Numerics;

namespace Quarrow.Engine.Navigation;

/// <summary>
/// A* over a square grid whose cells are probed on demand: a caller says whether a cell is blocked, and only the cells
/// the search reaches are asked about, so a path across an open room costs a handful of probes. Moves go to the eight
/// neighbours; a diagonal step is taken only when both cells beside it are free, so a path never cuts a wall's corner.
/// </summary>
public sealed class GridPathFinder
{
    private const float Diagonal = 1.41421356f;
    private const long NoParent = long.MinValue;

    private readonly Dictionary<long, Node> nodes = new();
    private readonly PriorityQueue<long, float> open = new();
    private readonly Dictionary<long, bool> probed = new();
    private readonly List<long> cells = new();
    private Func<int, int, bool> isBlocked = static (_, _) => false;

    /// <param name="cellSize">Side of a cell in world units.</param>
    public GridPathFinder(float cellSize) => CellSize = cellSize > 0f ? cellSize : 0.5f;

    /// <summary>Side of a cell in world units.</summary>
    public float CellSize { get; }

    /// <summary>How many cells the last search expanded.</summary>
    public int Expanded { get; private set; }

    /// <summary>The cell holding a world point.</summary>
    public (int X, int Y) CellOf(Vector2 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Y / CellSize));

    /// <summary>The world point at the middle of a cell.</summary>
    public Vector2 CentreOf(int x, int y) => new((x + 0.5f) * CellSize, (y + 0.5f) * CellSize);

    /// <summary>
    /// Fills <paramref name="corners"/> (cleared first) with the way from <paramref name="from"/> to
    /// <paramref name="to"/>: the cell centres where the way turns, ending at <paramref name="to"/> itself, or at the
    /// free cell nearest to it when it lies in a wall. The start cell counts as free, since the walker stands in it.
    /// When the search runs out of its <paramref name="maxCells"/> budget, or the goal cannot be reached, the way leads
    /// to the reached cell nearest to the goal and the result is false.
    /// </summary>
    public bool FindPath(Vector2 from, Vector2 to, Func<int, int, bool> blocked, List<Vector2> corners, int maxCells = 4000)
    {
        corners.Clear();
        nodes.Clear();
        open.Clear();
        probed.Clear();
        isBlocked = blocked;
        Expanded = 0;
        var (sx, sy) = CellOf(from);
        var (gx, gy) = CellOf(to);
        var startKey = Key(sx, sy);
        probed[startKey] = false;
        var goalFree = !Blocked(gx, gy);
        if (!goalFree && NearestFree(gx, gy, sx, sy, out var fx, out var fy))
        {
            (gx, gy) = (fx, fy);
            goalFree = true;
        }
        var goalKey = Key(gx, gy);

        nodes[startKey] = new Node(sx, sy, 0f, NoParent, false);
        open.Enqueue(startKey, Heuristic(sx, sy, gx, gy));
        var bestKey = startKey;
        var bestH = Heuristic(sx, sy, gx, gy);
        var reached = false;
        while (open.TryDequeue(out var key, out _))
        {
            var node = nodes[key];
            if (node.Closed) continue;
            node.Closed = true;
            nodes[key] = node;
            Expanded++;
            var h = Heuristic(node.X, node.Y, gx, gy);
            if (h < bestH)
            {
                bestH = h;
                bestKey = key;
            }
            if (key == goalKey && goalFree)
            {
                reached = true;
                break;
            }
            if (Expanded >= maxCells) break;
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (dx == 0 && dy == 0) continue;
                    int nx = node.X + dx, ny = node.Y + dy;
                    if (Blocked(nx, ny)) continue;
                    if (dx != 0 && dy != 0 && (Blocked(node.X + dx, node.Y) || Blocked(node.X, node.Y + dy))) continue;
                    var nk = Key(nx, ny);
                    var g = node.Cost + (dx != 0 && dy != 0 ? Diagonal : 1f);
                    if (nodes.TryGetValue(nk, out var seen) && (seen.Closed || seen.Cost <= g)) continue;
                    nodes[nk] = new Node(nx, ny, g, key, false);
                    open.Enqueue(nk, g + Heuristic(nx, ny, gx, gy));
                }
            }
        }

        cells.Clear();
        for (var k = reached ? goalKey : bestKey; k != NoParent; k = nodes[k].Parent) cells.Add(k);
        cells.Reverse();
        // Only the turns are kept: a straight run of cells is one leg.
        for (var i = 1; i < cells.Count; i++)
        {
            var last = i == cells.Count - 1;
            if (!last)
            {
                var (ax, ay) = Unkey(cells[i - 1]);
                var (bx, by) = Unkey(cells[i]);
                var (cx, cy) = Unkey(cells[i + 1]);
                if (bx - ax == cx - bx && by - ay == cy - by) continue;
            }
            var (x, y) = Unkey(cells[i]);
            corners.Add(CentreOf(x, y));
        }
        var exact = reached && goalKey == Key(CellOf(to).X, CellOf(to).Y);
        if (exact)
        {
            if (corners.Count > 0) corners[^1] = to;
            else corners.Add(to);
        }
        else if (corners.Count == 0 && reached)
        {
            corners.Add(CentreOf(gx, gy));
        }
        return reached;
    }

    private bool Blocked(int x, int y)
    {
        var k = Key(x, y);
        if (probed.TryGetValue(k, out var b)) return b;
        b = isBlocked(x, y);
        probed[k] = b;
        return b;
    }

    /// <summary>The free cell nearest to a blocked goal, looked for in rings up to four cells out; ties go to the one nearer the start.</summary>
    private bool NearestFree(int gx, int gy, int sx, int sy, out int fx, out int fy)
    {
        fx = gx;
        fy = gy;
        for (var ring = 1; ring <= 4; ring++)
        {
            var best = float.PositiveInfinity;
            for (var dx = -ring; dx <= ring; dx++)
            {
                for (var dy = -ring; dy <= ring; dy++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dy)) != ring) continue;
                    int x = gx + dx, y = gy + dy;
                    if (Blocked(x, y)) continue;
                    var score = dx * dx + dy * dy + 0.001f * Heuristic(x, y, sx, sy);
                    if (score < best)
                    {
                        best = score;
                        fx = x;
                        fy = y;
                    }
                }
            }
            if (best < float.PositiveInfinity) return true;
        }
        return false;
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        var dx = Math.Abs(x - gx);
        var dy = Math.Abs(y - gy);
        return Math.Max(dx, dy) + (Diagonal - 1f) * Math.Min(dx, dy);
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static (int X, int Y) Unkey(long k) => ((int)(k >> 32), (int)(uint)k);

    private struct Node
    {
        public readonly int X;
        public readonly int Y;
        public readonly float Cost;
        public readonly long Parent;
        public bool Closed;

        public Node(int x, int y, float cost, long parent, bool closed)
        {
            X = x;
            Y = y;
            Cost = cost;
            Parent = parent;
            Closed = closed;
        }
    }
}
