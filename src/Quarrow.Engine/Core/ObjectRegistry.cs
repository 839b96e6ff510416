namespace Quarrow.Engine;

/// <summary>Every live object in creation order, with an index by tag, for the find operations.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<GameObject> objects = new();
    private readonly Dictionary<string, List<GameObject>> byTag = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> deadByTag = new(StringComparer.Ordinal);
    private long nextIndex;
    private int removedSinceCompact;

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
        var list = TagList(obj.Tag);
        var dead = deadByTag.TryGetValue(obj.Tag, out var d) ? d + 1 : 1;
        if (dead > 16 && dead > list.Count / 4)
        {
            list.RemoveAll(static o => o.IsDestroyed);
            dead = 0;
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
        objects.RemoveAll(static o => o.IsDestroyed);
        removedSinceCompact = 0;
    }

    /// <summary>Times <see cref="SweepDestroyed"/> ran: an object destroyed before a sweep is in no list any more.</summary>
    public long Sweeps { get; private set; }

    /// <summary>Drops every destroyed object from every list now, so a pooled object can be registered again.</summary>
    public void SweepDestroyed()
    {
        Compact();
        foreach (var list in byTag.Values) list.RemoveAll(static o => o.IsDestroyed);
        deadByTag.Clear();
        Sweeps++;
    }
}
