/*
 * Turns the world's JSON tables into engine state in two steps, so that bad content fails before
 * any engine table is touched. Load fetches the text and hands it to Parse, which checks layer
 * numbers and pair names and builds the only kind of instance there is. Apply then writes that
 * instance into the layer names, the simulation's display and its physics matrix.
 */
using System.Text.Json;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Physics;
using Quarrow.Engine.Rendering;

namespace Quarrow.Game.Setup;

/// <summary>
/// The world's fixed tables from "world.json": layer names and numbers, the sorting layers from back to front, and the
/// layer pairs that never touch (a player's shot must not end on the player, nor an enemy's on its shooter).
/// </summary>
public sealed class WorldSettings
{
    public const string ResourcePath = "world";

    private WorldSettings(Dictionary<string, int> layers, List<string> sortingLayers, List<(string, string)> ignored)
    {
        LayerNumbers = layers;
        SortingLayers = sortingLayers;
        IgnoredPairs = ignored;
    }

    public IReadOnlyDictionary<string, int> LayerNumbers { get; }
    public IReadOnlyList<string> SortingLayers { get; }
    public IReadOnlyList<(string A, string B)> IgnoredPairs { get; }

    public static WorldSettings Load(ContentStore content)
    {
        var text = content.LoadText(ResourcePath) ?? throw new ContentFormatException(ResourcePath + ".json", 0, "the file is missing from the content folder");
        return Parse(text, ResourcePath + ".json");
    }

    /// <summary>
    /// The file argument serves only to name the source in errors; nothing is read from it.
    /// </summary>
    public static WorldSettings Parse(string json, string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            var layers = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("layers").EnumerateObject())
            {
                var n = p.Value.GetInt32();
                // Valid numbers stop one short of Layers.Count: were it 32, 31 would pass and 32
                // would throw.
                if (n < 0 || n >= Layers.Count) throw new ContentFormatException(file, 0, $"layer '{p.Name}' has number {n}; layers run from 0 to {Layers.Count - 1}");
                if (layers.ContainsValue(n)) throw new ContentFormatException(file, 0, $"layer number {n} is given twice");
                layers[p.Name] = n;
            }
            var sorting = root.GetProperty("sortingLayers").EnumerateArray().Select(e => e.GetString() ?? "").ToList();
            var ignored = new List<(string, string)>();
            foreach (var pair in root.GetProperty("ignoredPairs").EnumerateArray())
            {
                // A JSON null becomes an empty name because ContainsKey throws
                // ArgumentNullException on null, which the catch below does not take.
                var a = pair[0].GetString() ?? "";
                var b = pair[1].GetString() ?? "";
                foreach (var name in new[] { a, b })
                {
                    // Layers are read first so that this check can see them all; Apply relies on
                    // it when it looks up both names without a test.
                    if (!layers.ContainsKey(name)) throw new ContentFormatException(file, 0, $"the pair ({a}, {b}) names no layer '{name}'");
                }
                ignored.Add((a, b));
            }
            return new WorldSettings(layers, sorting, ignored);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or (FormatException and not ContentFormatException))
        {
            // A missing property, a wrong JSON kind or a fractional layer number arrives here and
            // gains the file name; the checks above keep their own messages.
            throw new ContentFormatException(file, 0, e.Message);
        }
    }

    /// <summary>Names the layers, orders the sorting layers and fills the physics world's collision matrix.</summary>
    public void Apply(Simulation sim)
    {
        foreach (var (name, number) in LayerNumbers) Layers.Define(number, name);
        Display.Of(sim).SortingLayers.Define(SortingLayers);
        var matrix = sim.Physics().Matrix;
        // The file pairs names, the matrix takes numbers, hence the lookup.
        foreach (var (a, b) in IgnoredPairs) matrix.Ignore(LayerNumbers[a], LayerNumbers[b]);
    }
}
