using System.Globalization;
using System.Text.Json;

namespace Quarrow.Tools.ContentPreview;

/// <summary>
/// Which tile id stands for what, kept from one making of a tileset to the next, because maps store ids: what had an
/// id keeps it, what is new takes the next id never given (the tileset's property "nextTile" remembers it), and the
/// id of something gone stays empty for good, so an old map using it fails to load instead of showing something else.
/// </summary>
internal static class TilesetSlots
{
    public const string NextTile = "nextTile";

    /// <param name="previousTsj">The tileset made before, or null.</param>
    /// <param name="keyOf">What a tile of the earlier tileset stands for, or null for an empty one.</param>
    /// <param name="current">What the tileset holds now, in the order new ones are to be added.</param>
    public static List<string?> Assign(string? previousTsj, Func<JsonElement, string?> keyOf, IEnumerable<string> current)
    {
        var slots = new List<string?>();
        if (previousTsj != null)
        {
            using var doc = JsonDocument.Parse(previousTsj);
            var root = doc.RootElement;
            var next = 0;
            if (root.TryGetProperty("properties", out var props))
            {
                foreach (var p in props.EnumerateArray())
                {
                    if (p.GetProperty("name").GetString() == NextTile) next = p.GetProperty("value").GetInt32();
                }
            }
            if (root.TryGetProperty("tiles", out var tiles))
            {
                foreach (var t in tiles.EnumerateArray())
                {
                    var id = t.GetProperty("id").GetInt32();
                    if (keyOf(t) is not { } key) continue;
                    while (slots.Count <= id) slots.Add(null);
                    slots[id] = key;
                }
            }
            while (slots.Count < next) slots.Add(null);
        }
        var now = current.ToList();
        foreach (var key in now)
        {
            if (!slots.Contains(key)) slots.Add(key);
        }
        var present = now.ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i] != null && !present.Contains(slots[i]!)) slots[i] = null;
        }
        return slots;
    }

    /// <summary>The tileset's properties line that remembers the next id to give.</summary>
    public static string PropertiesLine(int next) =>
        string.Create(CultureInfo.InvariantCulture, $"  \"properties\": [{{ \"name\": \"{NextTile}\", \"type\": \"int\", \"value\": {next} }}],\n");
}
