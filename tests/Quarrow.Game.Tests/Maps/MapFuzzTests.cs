using System.Text.Json.Nodes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Game.Tests.Maps;

/// <summary>
/// Damaged maps, made by changing one value of the sample level at a time to something else: each loads or is
/// refused with a document error, never a crash of another kind.
/// </summary>
public sealed class MapFuzzTests
{
    private static readonly JsonNode?[] Replacements =
    {
        null, true, 0, -1, 1e300, 2147483648, 4294967295, -0.5, "", "x", "../../etc", "station/door",
        new JsonArray(), new JsonArray(1, 2, 3), new JsonObject(), new JsonObject { ["id"] = 1 },
    };

    [Fact]
    public void Every_one_value_change_of_the_sample_loads_or_fails_with_a_document_error()
    {
        var sample = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentStore.FindDefault().Root, "levels", "Sample.tmj")))!.AsObject();
        var random = new Random(12);
        using var rig = new MapRig();
        rig.Run.Simulation.Scenes.Register("Empty", _ => { });
        var refused = 0;
        for (var round = 0; round < 300; round++)
        {
            var map = sample.DeepClone().AsObject();
            var targets = new List<(JsonNode Parent, object Key)>();
            Collect(map, targets);
            var (parent, key) = targets[random.Next(targets.Count)];
            var value = Replacements[random.Next(Replacements.Length)]?.DeepClone();
            if (parent is JsonObject o) o[(string)key] = value;
            else ((JsonArray)parent)[(int)key] = value;
            try
            {
                rig.Load(map);
                rig.Run.Simulation.Scenes.LoadNow("Empty");
            }
            catch (DocumentException)
            {
                refused++;
            }
        }
        Assert.InRange(refused, 1, 300);
    }

    /// <summary>Every value's place; cell lists are long and alike, so a few of their cells stand for all.</summary>
    private static void Collect(JsonNode node, List<(JsonNode, object)> places)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    places.Add((o, k));
                    if (v != null) Collect(v, places);
                }
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    if (a.Count > 50 && i % 97 != 0) continue;
                    places.Add((a, i));
                    if (a[i] is { } v) Collect(v, places);
                }
                break;
        }
    }
}
