using nkast.Aether.Physics2D.Collision;

namespace Quarrow.Engine.Physics;

/// <summary>
/// The colliders of free bodies on one layer (shots, blasts), binned by the cells of a square grid their boxes cover.
/// Shots move every step, and a tree following them takes out and puts back hundreds of leaves a step; this is built
/// again from scratch after each step in two passes over its colliders. Cells are found by hashing, so the grid has no
/// bounds, and two cells sharing a bucket only give a search more candidates, rejected by their boxes. Colliders added
/// since the last build are searched one by one until the next; removed ones are passed over until then.
/// </summary>
internal sealed class CellGrid
{
    private const float CellSize = 2f;
    private const int BucketCount = 4096;
    // A collider's box over more cells than this (a wide blast) is met by every search instead; a search's box over
    // more than the other visits every collider.
    private const int MaxItemCells = 16;
    private const int MaxSearchCells = 512;

    // Held in a struct, so storing one is a plain write: an array of a class that others derive from checks each store.
    private struct Entry
    {
        public Collider Collider;
    }

    private Entry[] items = new Entry[64];
    private AABB[] boxes = new AABB[64];
    // The search that last met each slot's collider.
    private int[] stamps = new int[64];
    private int count;
    private readonly int[] bucketStart = new int[BucketCount + 1];
    private readonly int[] bucketFill = new int[BucketCount];
    private Entry[] binned = new Entry[256];
    private int binnedCount;
    private readonly List<Collider> unbinned = new();
    private int stamp;

    public int Count => count;

    /// <summary>The box <paramref name="c"/> was filed with or last given.</summary>
    public ref AABB BoxOf(Collider c) => ref boxes[c.ProxyId];

    public void Add(Collider c, ref AABB box)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref boxes, count * 2);
            Array.Resize(ref stamps, count * 2);
        }
        items[count].Collider = c;
        boxes[count] = box;
        stamps[count] = 0;
        c.Grid = this;
        c.ProxyId = count++;
        unbinned.Add(c);
    }

    public void Remove(Collider c)
    {
        var slot = c.ProxyId;
        var last = --count;
        if (slot != last)
        {
            items[slot] = items[last];
            boxes[slot] = boxes[last];
            stamps[slot] = stamps[last];
            items[slot].Collider.ProxyId = slot;
        }
        items[last].Collider = null!;
        c.Grid = null;
        c.ProxyId = -1;
    }

    /// <summary>Bins every collider by the boxes they hold now.</summary>
    public void Build()
    {
        unbinned.Clear();
        Array.Clear(bucketStart);
        for (var i = 0; i < count; i++)
        {
            if (!Cells(ref boxes[i], MaxItemCells, out var x0, out var y0, out var x1, out var y1))
            {
                unbinned.Add(items[i].Collider);
                continue;
            }
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++) bucketStart[Bucket(x, y) + 1]++;
            }
        }
        for (var b = 1; b <= BucketCount; b++) bucketStart[b] += bucketStart[b - 1];
        var total = bucketStart[BucketCount];
        if (binned.Length < total) binned = new Entry[Math.Max(total, binned.Length * 2)];
        // Entries past the end would only keep colliders alive.
        else if (binnedCount > total) Array.Clear(binned, total, binnedCount - total);
        binnedCount = total;
        Array.Copy(bucketStart, bucketFill, BucketCount);
        for (var i = 0; i < count; i++)
        {
            if (!Cells(ref boxes[i], MaxItemCells, out var x0, out var y0, out var x1, out var y1)) continue;
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++) binned[bucketFill[Bucket(x, y)]++].Collider = items[i].Collider;
            }
        }
    }

    /// <summary>Calls <paramref name="visit"/> once on every collider whose box meets <paramref name="box"/>, until it answers false; false if it did.</summary>
    public bool Query(ref AABB box, Func<Collider, bool> visit)
    {
        NextStamp();
        for (var i = 0; i < unbinned.Count; i++)
        {
            if (!Visit(unbinned[i], ref box, visit)) return false;
        }
        if (!Cells(ref box, MaxSearchCells, out var x0, out var y0, out var x1, out var y1))
        {
            for (var i = 0; i < count; i++)
            {
                if (!Visit(items[i].Collider, ref box, visit)) return false;
            }
            return true;
        }
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var b = Bucket(x, y);
                for (var k = bucketStart[b]; k < bucketStart[b + 1]; k++)
                {
                    if (!Visit(binned[k].Collider, ref box, visit)) return false;
                }
            }
        }
        return true;
    }

    private bool Visit(Collider c, ref AABB box, Func<Collider, bool> visit)
    {
        // Passed over: gone since the last build, or met already in this search.
        if (c.Grid != this) return true;
        var slot = c.ProxyId;
        if (stamps[slot] == stamp) return true;
        stamps[slot] = stamp;
        if (!AABB.TestOverlap(ref boxes[slot], ref box)) return true;
        return visit(c);
    }

    private void NextStamp()
    {
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 0;
        }
        stamp++;
    }

    /// <summary>The cells a box covers; false when they are more than <paramref name="most"/> (or the box is not a number).</summary>
    private static bool Cells(ref AABB box, int most, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        var lx = MathF.Floor(box.LowerBound.X / CellSize);
        var ly = MathF.Floor(box.LowerBound.Y / CellSize);
        var ux = MathF.Floor(box.UpperBound.X / CellSize);
        var uy = MathF.Floor(box.UpperBound.Y / CellSize);
        if (!((ux - lx + 1f) * (uy - ly + 1f) <= most)) return false;
        x0 = (int)lx;
        y0 = (int)ly;
        x1 = (int)ux;
        y1 = (int)uy;
        return true;
    }

    private static int Bucket(int x, int y) => (int)(((uint)x * 73856093u ^ (uint)y * 19349663u) & (BucketCount - 1));
}
