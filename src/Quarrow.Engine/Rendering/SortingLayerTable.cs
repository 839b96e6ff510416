namespace Quarrow.Engine.Rendering;

/// <summary>
/// The sorting layers in drawing order, back to front. The game defines its table once (from content); a renderer
/// names its layer and the table turns the name into a drawing rank. "Default" is always present.
/// </summary>
public sealed class SortingLayerTable
{
    public const string DefaultName = "Default";

    private readonly Dictionary<string, int> ranks = new(StringComparer.Ordinal);
    private string[] names = { DefaultName };

    public SortingLayerTable() => ranks[DefaultName] = 0;

    /// <summary>Goes up each time the table is defined again, so ranks worked out before can be told stale.</summary>
    public int Version { get; private set; }

    /// <summary>The layer names, back to front.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>Replaces the table with <paramref name="backToFront"/>; "Default" goes first unless the list places it.</summary>
    public void Define(IReadOnlyList<string> backToFront)
    {
        var list = new List<string>(backToFront.Count + 1);
        if (!backToFront.Contains(DefaultName)) list.Add(DefaultName);
        foreach (var n in backToFront)
        {
            if (string.IsNullOrEmpty(n)) throw new ArgumentException("A sorting layer needs a name.", nameof(backToFront));
            if (list.Contains(n)) throw new ArgumentException($"Sorting layer '{n}' is listed twice.", nameof(backToFront));
            list.Add(n);
        }
        ranks.Clear();
        for (var i = 0; i < list.Count; i++) ranks[list[i]] = i;
        names = list.ToArray();
        Version++;
    }

    /// <summary>The drawing rank of a layer (higher draws on top), or -1 for a name the table does not hold.</summary>
    public int RankOf(string? name) => name != null && ranks.TryGetValue(name, out var r) ? r : -1;

    /// <summary>Whether the table holds a layer of that name.</summary>
    public bool Contains(string name) => ranks.ContainsKey(name);
}
