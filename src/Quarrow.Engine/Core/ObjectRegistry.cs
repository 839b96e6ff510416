namespace Quarrow.Engine;

/// <summary>Every live object in creation order, with an index by tag, for the find operations.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    // Per tag: how many of its list's objects are destroyed, and the earliest creation index among them.
    private readonly Dictionary<string, (int Count, long Earliest)> deadByTag = new(StringComparer.Ordinal);
    private long nextIndex;
    private int removedSinceCompact;
    private long earliestDead = long.MaxValue;

    public void Add(GameObject obj)
    {
        obj.CreationIndex = nextIndex++;
        objects.Add(obj);
        TagList(obj.Tag).Add(obj);
    }

    /// <summary>
    /// Called once the object is marked destroyed. Both lists drop it lazily: finds skip destroyed objects, and a list
    /// is compacted once a quarter of it is dead, so a stream of shots costs no list search per destruction.
    /// </summary>
    public void Remove(GameObject obj)
    {
        removedSinceCompact++;
        earliestDead = Math.Min(earliestDead, obj.CreationIndex);
        var list = TagList(obj.Tag);
        var dead = deadByTag.TryGetValue(obj.Tag, out var d) ? (d.Count + 1, Math.Min(d.Earliest, obj.CreationIndex)) : (1, obj.CreationIndex);
        if (dead.Item1 > 16 && dead.Item1 > list.Count / 4)
        {
            DropDestroyed(list, dead.Item2);
            dead = (0, long.MaxValue);
        }
        deadByTag[obj.Tag] = dead;
        if (removedSinceCompact > 64 && removedSinceCompact > objects.Count / 4) Compact();
    }

    public void TagChanged(GameObject obj, string oldTag)
    {
        if (obj.IsDestroyed) return;
        TagList(oldTag).Remove(obj);
        InsertInOrder(TagList(obj.Tag), obj);
    }

    /// <summary>All live objects in creation order, destroyed ones included until the next compaction; callers skip them.</summary>
    public List<GameObject> All => objects;

    public int Count => objects.Count - removedSinceCompact;

    /// <summary>Objects with the tag in creation order, destroyed ones included until the next compaction; callers skip them.</summary>
    public List<GameObject> WithTag(string tag) => TagList(tag);

    private List<GameObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list))
        {
            list = new List<GameObject>();
            byTag[tag] = list;
        }
        return list;
    }

    private static void InsertInOrder(List<GameObject> list, GameObject obj)
    {
        var i = list.Count;
        while (i > 0 && list[i - 1].CreationIndex > obj.CreationIndex) i--;
        list.Insert(i, obj);
    }

    private void Compact()
    {
        DropDestroyed(objects, earliestDead);
        removedSinceCompact = 0;
        earliestDead = long.MaxValue;
    }

    /// <summary>
    /// Drops the destroyed objects of a list in creation order, none of which was created before <paramref name="earliest"/>:
    /// the part before it is left unread. The scene's own objects come first and mostly live on, while the shots
    /// destroyed by the hundred come after them, so a sweep reads only the part where they are.
    /// </summary>
    private static void DropDestroyed(List<GameObject> list, long earliest)
    {
        var lo = 0;
        var hi = list.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (list[mid].CreationIndex < earliest) lo = mid + 1;
            else hi = mid;
        }
        var write = lo;
        for (var read = lo; read < list.Count; read++)
        {
            var o = list[read];
            if (!o.IsDestroyed) list[write++] = o;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Times <see cref="SweepDestroyed"/> ran: an object destroyed before a sweep is in no list any more.</summary>
    public long Sweeps { get; private set; }

    /// <summary>Drops every destroyed object from every list now, so a pooled object can be registered again.</summary>
    public void SweepDestroyed()
    {
        Compact();
        foreach (var (tag, dead) in deadByTag)
        {
            if (dead.Count > 0) DropDestroyed(byTag[tag], dead.Earliest);
        }
        deadByTag.Clear();
        Sweeps++;
    }
}
