using System.Numerics;
using System.Runtime.InteropServices;

namespace Quarrow.Engine.Rendering;

/// <summary>
/// What the program draws into and how: the screen size in pixels (set by the program when the window changes), the
/// sorting-layer table, the quality level and vertical sync, and the registry of live renderers and cameras. Headless,
/// nothing is drawn; the program reads this module every frame.
/// </summary>
public sealed class Display : ISimulationModule
{
    /// <summary>The world is seen through a 640x360 virtual screen (40 x 22.5 world units at 16 pixels a unit).</summary>
    public const int VirtualWidth = 640;
    public const int VirtualHeight = 360;
    public const float PixelsPerUnit = 16f;

    private readonly Diagnostics.Log? log;
    private HashSet<string>? reportedLayers;
    private readonly List<Renderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private string[] qualityNames = { "Low", "High" };
    private int qualityLevel = 1;

    /// <param name="log">Where a renderer on a layer the table lacks is reported, once per layer name.</param>
    public Display(Diagnostics.Log? log = null) => this.log = log;

    /// <summary>The display of <paramref name="sim"/>, added on first use so components never find it missing.</summary>
    public static Display Of(Simulation sim)
    {
        var d = sim.Module<Display>();
        if (d == null)
        {
            d = new Display(sim.Log);
            sim.AddModule(d);
        }
        return d;
    }

    /// <summary>Screen width in pixels.</summary>
    public int Width { get; private set; } = VirtualWidth;

    /// <summary>Screen height in pixels.</summary>
    public int Height { get; private set; } = VirtualHeight;

    /// <summary>Screen size in pixels.</summary>
    public Vector2 Size => new(Width, Height);

    /// <summary>Bumped whenever the screen size changes, so layouts know to recompute.</summary>
    public int SizeVersion { get; private set; }

    /// <summary>The program reports the window's drawable size here; sizes below one pixel are raised to one.</summary>
    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        SizeVersion++;
    }

    /// <summary>The game's sorting layers, back to front.</summary>
    public SortingLayerTable SortingLayers { get; } = new();

    /// <summary>Names of the quality levels, lowest first.</summary>
    public IReadOnlyList<string> QualityNames => qualityNames;

    /// <summary>Names the quality levels the game offers, lowest first; the current level stays within them.</summary>
    public void DefineQualityLevels(IReadOnlyList<string> lowestFirst)
    {
        if (lowestFirst.Count == 0) throw new ArgumentException("At least one quality level is needed.", nameof(lowestFirst));
        qualityNames = lowestFirst.ToArray();
        QualityLevel = qualityLevel;
    }

    /// <summary>The graphics quality level, kept within the defined levels.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set => qualityLevel = Math.Clamp(value, 0, qualityNames.Length - 1);
    }

    /// <summary>Whether the program waits for the display's refresh before showing a frame.</summary>
    public bool VerticalSync { get; set; } = true;

    // Registry, kept by the components themselves as they go live and dead.

    // Swap-remove by the slot each renderer keeps: hundreds of shots come and go every second, and the drawing order
    // never depended on this list's order (it sorts by layer, order in layer and creation).
    internal void Add(Renderer r)
    {
        if (r.DisplaySlot >= 0) return;
        r.DisplaySlot = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        var slot = r.DisplaySlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        var last = renderers[^1];
        renderers[slot] = last;
        last.DisplaySlot = slot;
        renderers.RemoveAt(renderers.Count - 1);
        r.DisplaySlot = -1;
    }
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);

    /// <summary>Live renderers (enabled, on active objects), in no particular order: <see cref="CollectInDrawingOrder"/> sorts them.</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Live cameras in the order they went live.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The camera tagged "MainCamera", or else the first live camera; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.CompareTag(Camera.MainCameraTag)) return c;
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the live renderers in drawing order, back to front: by sorting layer, then
    /// order in layer, then the order they were created in. A renderer on a layer the table does not hold draws with
    /// "Default". Allocation-free once the list has grown.
    /// </summary>
    public void CollectInDrawingOrder(List<Renderer> results)
    {
        results.Clear();
        var n = renderers.Count;
        if (sortKeys.Length < n)
        {
            var size = Math.Max(n, 2 * sortKeys.Length);
            Array.Resize(ref sortKeys, size);
            Array.Resize(ref lastOrder, size);
            Array.Resize(ref order, size);
            newKeys = new UInt128[size];
            newItems = new Renderer[size];
        }
        // A frame mostly draws what the last one drew: the renderers of the last order that are still live are taken
        // in that order, which is then usually still right and needs no sort; those that came since are sorted among
        // themselves and merged in. Every key is different (the creation order is), so the result is the same as a
        // sort from scratch would give.
        var stamp = Interlocked.Increment(ref collections);
        var count = 0;
        var inOrder = true;
        // Written through spans: a store into an array of a base class is type-checked, one into a span is not.
        var live = CollectionsMarshal.AsSpan(renderers);
        var last = lastOrder.AsSpan(0, lastCount);
        var next = order.AsSpan();
        for (var i = 0; i < last.Length; i++)
        {
            var r = last[i];
            last[i] = null!;
            var slot = r.DisplaySlot;
            if ((uint)slot >= (uint)live.Length || !ReferenceEquals(live[slot], r)) continue;
            var key = KeyOf(r);
            if (count > 0 && key < sortKeys[count - 1]) inOrder = false;
            r.CollectedIn = stamp;
            sortKeys[count] = key;
            next[count++] = r;
        }
        var kept = count;
        if (kept < n)
        {
            foreach (var r in live)
            {
                if (r.CollectedIn == stamp) continue;
                sortKeys[count] = KeyOf(r);
                next[count++] = r;
            }
        }
        if (!inOrder) Array.Sort(sortKeys, order, 0, count);
        else if (count > kept) MergeNewcomers(kept, count);
        CollectionsMarshal.SetCount(results, count);
        next[..count].CopyTo(CollectionsMarshal.AsSpan(results));
        (lastOrder, order) = (order, lastOrder);
        lastCount = count;
    }

    // Sorts the renderers from kept on and merges them into the sorted ones before them.
    private void MergeNewcomers(int kept, int count)
    {
        var added = count - kept;
        Array.Sort(sortKeys, order, kept, added);
        Array.Copy(sortKeys, kept, newKeys, 0, added);
        Array.Copy(order, kept, newItems, 0, added);
        int a = kept - 1, b = added - 1, w = count - 1;
        while (b >= 0)
        {
            if (a >= 0 && sortKeys[a] > newKeys[b])
            {
                sortKeys[w] = sortKeys[a];
                order[w--] = order[a--];
            }
            else
            {
                sortKeys[w] = newKeys[b];
                order[w--] = newItems[b--];
            }
        }
        Array.Clear(newItems, 0, added);
    }

    private UInt128 KeyOf(Renderer r)
    {
        if (!ReferenceEquals(r.RankedName, r.SortingLayerName) || r.RankedVersion != SortingLayers.Version) Rank(r);
        return DrawingOrderKey(r);
    }

    private void Rank(Renderer r)
    {
        var rank = SortingLayers.RankOf(r.SortingLayerName);
        if (rank < 0)
        {
            Report(r);
            rank = SortingLayers.RankOf(SortingLayerTable.DefaultName);
        }
        r.SortRank = rank;
        r.RankedName = r.SortingLayerName;
        r.RankedVersion = SortingLayers.Version;
    }

    private UInt128[] sortKeys = [];
    // The last collection's order (read as the next one is made) and the one being made; they change places after.
    private Renderer[] lastOrder = [];
    private Renderer[] order = [];
    private int lastCount;
    // Counted over every display, so a stamp left on a renderer by another display's collection never matches.
    private static int collections;
    private UInt128[] newKeys = [];
    private Renderer[] newItems = [];

    // Layer rank, then order in layer, then creation, each made unsigned so that the numbers sort as the values do.
    private static UInt128 DrawingOrderKey(Renderer r) => new(
        ((ulong)(uint)r.SortRank << 32) | (uint)(r.SortingOrder ^ int.MinValue),
        (ulong)(r.Order ^ long.MinValue));

    private void Report(Renderer r)
    {
        var name = r.SortingLayerName ?? "";
        reportedLayers ??= new HashSet<string>(StringComparer.Ordinal);
        if (log != null && reportedLayers.Add(name))
        {
            log.Warning($"'{r.GameObject.Path}' draws on the sorting layer '{name}', which the sorting-layer table does not hold; it draws with \"{SortingLayerTable.DefaultName}\".");
        }
    }
}
