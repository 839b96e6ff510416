namespace Quarrow.Engine;

/// <summary>
/// Components remembered across frames, each for the use it was added in. A pooled copy comes back as the same object
/// in its next use; an entry left over from its last use (its end went unheard, say, while the holder was inactive)
/// must not make the next use look already seen. An entry counts only while its component is in the same use and not
/// destroyed; stale entries are dropped as they are met.
/// </summary>
public sealed class UseSet<T> where T : Component
{
    private readonly List<(T Item, int Use)> entries;

    public UseSet(int capacity = 4) => entries = new List<(T, int)>(capacity);

    /// <summary>Entries still counted and stale ones not yet dropped.</summary>
    public int Count => entries.Count;

    /// <summary>Whether <paramref name="item"/> was added in its current use.</summary>
    public bool Contains(T item)
    {
        var i = IndexOf(item);
        if (i < 0) return false;
        if (Current(entries[i])) return true;
        entries.RemoveAt(i);
        return false;
    }

    /// <summary>Remembers <paramref name="item"/> for its current use; false when it already was.</summary>
    public bool Add(T item)
    {
        entries.RemoveAll(static e => !Current(e));
        if (IndexOf(item) >= 0) return false;
        entries.Add((item, item.Incarnation));
        return true;
    }

    /// <summary>Forgets <paramref name="item"/>, whichever use it was added in.</summary>
    public bool Remove(T item)
    {
        var i = IndexOf(item);
        if (i < 0) return false;
        entries.RemoveAt(i);
        return true;
    }

    public void Clear() => entries.Clear();

    private int IndexOf(T item)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            if (ReferenceEquals(entries[i].Item, item)) return i;
        }
        return -1;
    }

    private static bool Current((T Item, int Use) e) => !e.Item.IsDestroyed && e.Use == e.Item.Incarnation;
}
