/*
 * Writes a scene as JSON text once, then times turning that text into objects. Setup builds the
 * text, loads it through the loader that the warm benchmark keeps using, and throws unless the
 * resulting tree holds 2,000 objects. Both benchmarks load into a new simulation on each call, so
 * objects never pile up in one; they differ only in whether the loader is reused or made anew. The
 * nested component types are there to be filled by name from the text.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;

namespace Quarrow.Bench;

/// <summary>
/// Loading a 2,000-object scene document from its text into a fresh simulation: 100 rooms of 16 plain objects with
/// three components each, and 100 instances of a four-object template with overrides on a child, with references
/// between objects, to components, to the template and to assets. The warm case keeps the loader (templates and
/// assets already loaded, as between the levels of one run); the cold case starts with a new loader.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DocumentLoadBenchmark
{
    public enum Stance
    {
        idle,
        patrol,
        attack,
    }

    /// <summary>
    /// The scene text uses these field names as its keys, so renaming one means changing
    /// TemplateText and AppendComponents as well.
    /// </summary>
    public sealed class Mover : Component
    {
        public float speed;
        public Vector2 direction;
        public int healthPoints;
        public Stance stance;
        public List<int> waypoints = new();
    }

    public sealed class Look : Component
    {
        public Color color = Color.White;
        public Sprite? sprite;
        public int order;
        public string sortingLayer = "";
    }

    /// <summary>
    /// The text gives target, leader and each route entry as an object path, though the fields want
    /// an object, a Mover and Transforms: the declared type decides what the path must yield.
    /// </summary>
    public sealed class Link : Component
    {
        public GameObject? target;
        public Mover? leader;
        public GameObject? template;
        public List<Transform> route = new();
    }

    /// <summary>
    /// Four objects: Drone, Body, Gun and Muzzle. Adding or removing one breaks the count that
    /// Setup checks.
    /// </summary>
    private const string TemplateText = """
    { "name": "Drone", "tag": "Enemy", "components": [
        { "type": "Mover", "speed": 3, "healthPoints": 20, "stance": "patrol", "waypoints": [1, 2, 3] },
        { "type": "Link", "target": "Drone/Gun/Muzzle", "leader": "Drone" } ],
      "children": [
        { "name": "Body", "components": [ { "type": "Look", "color": "#80FF80", "sprite": "sprites/drone", "order": 2 } ] },
        { "name": "Gun", "position": [0.5, 0], "components": [ { "type": "Mover", "speed": 1 } ],
          "children": [ { "name": "Muzzle", "position": [0.25, 0] } ] } ] }
    """;

    private string sceneText = null!;
    private DocumentLoader warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        sceneText = BuildScene();
        warm = NewLoader();
        // This load also leaves the warm loader with its template and sprites loaded before timing
        // starts. Each room brings 16 plain objects and 4 from the template, so 100 rooms make
        // 2,000.
        var objects = CountObjects(warm.LoadInto(new Simulation(), "scenes/Bench", sceneText));
        if (objects != 2000) throw new InvalidOperationException($"The bench scene has {objects} objects, not 2,000.");
    }

    /// <summary>
    /// The count is of root objects, 100 rooms and 100 drones; returning it gives the benchmark a
    /// result that depends on the load.
    /// </summary>
    [Benchmark]
    public int LoadWarm() => warm.LoadInto(new Simulation(), "scenes/Bench", sceneText).Count;

    [Benchmark]
    public int LoadCold() => NewLoader().LoadInto(new Simulation(), "scenes/Bench", sceneText).Count;

    private static DocumentLoader NewLoader()
    {
        // Template text comes from memory and sprites are constructed on the spot, so neither
        // callback reads a file during the timing.
        var loader = new DocumentLoader(path => path == "templates/drone" ? TemplateText : null);
        loader.Types.Add(typeof(DocumentLoadBenchmark).Assembly);
        loader.Assets.Register<Sprite>(path => new Sprite(path, 16, 16));
        return loader;
    }

    private static int CountObjects(IReadOnlyList<GameObject> roots)
    {
        var n = 0;
        // Counts the object itself before its children, so roots are included.
        void Walk(GameObject o)
        {
            n++;
            foreach (var c in o.Transform.Children) Walk(c.GameObject);
        }
        foreach (var r in roots) Walk(r);
        return n;
    }

    private static string BuildScene()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{ \"objects\": [\n");
        for (var room = 0; room < 100; room++)
        {
            if (room > 0) sb.Append(",\n");
            // A room: a plain object and 15 children = 16 plain objects, each with three components.
            sb.Append(inv, $"{{ \"name\": \"Room{room}\", \"position\": [{room * 20}, 0], \"components\": [");
            // Item -1 stands for the room object itself.
            AppendComponents(sb, room, -1);
            sb.Append("], \"children\": [");
            for (var i = 0; i < 15; i++)
            {
                if (i > 0) sb.Append(',');
                sb.Append(inv, $"{{ \"name\": \"Item{i}\", \"tag\": \"Prop\", \"position\": [{i}, {i % 3}.5], \"rotation\": {i * 10}, \"components\": [");
                AppendComponents(sb, room, i);
                sb.Append("] }");
            }
            sb.Append("] },\n");
            // One template instance per room: four objects, with overrides on the root and on a child.
            sb.Append(inv, $"{{ \"template\": \"templates/drone\", \"name\": \"Drone{room}\", \"position\": [{room * 20 + 5}, 3], ");
            // The instance overrides the template's 20 health points with 30 to 129 and points its
            // leader at a room item instead of its own root.
            sb.Append(inv, $"\"components\": [ {{ \"type\": \"Mover\", \"healthPoints\": {30 + room} }}, {{ \"type\": \"Link\", \"leader\": \"Room{room}/Item0\" }} ], ");
            sb.Append("\"overrides\": { \"Body\": { \"components\": [ { \"type\": \"Look\", \"color\": \"#FF4040\" } ] }, \"Gun\": { \"active\": false } } }");
        }
        sb.Append("\n] }\n");
        return sb.ToString();
    }

    private static void AppendComponents(StringBuilder sb, int room, int item)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // Each object refers to the next item, which is often written later in the text, and the
        // last wraps round: item 14 gives Item0, and so does the room.
        var next = item < 0 ? $"Room{room}/Item0" : $"Room{room}/Item{(item + 1) % 15}";
        // The invariant culture keeps the decimal point: the room's speed is 1.5 - 0.25 = 1.25,
        // and a decimal comma would split it into two JSON tokens.
        sb.Append(inv, $"{{ \"type\": \"Mover\", \"speed\": {1.5 + item * 0.25}, \"direction\": [1, 0], \"healthPoints\": {10 + item}, \"stance\": \"idle\", \"waypoints\": [{item}, {item + 1}] }},");
        // Adding 14 keeps the remainder from going negative: item -1 gives 13 % 7 = prop6. Seven
        // sprite paths are shared by all the objects.
        sb.Append(inv, $"{{ \"type\": \"Look\", \"color\": \"#40A0FFFF\", \"sprite\": \"sprites/prop{(item + 14) % 7}\", \"order\": {item}, \"sortingLayer\": \"WorldObjects\" }},");
        sb.Append(inv, $"{{ \"type\": \"Link\", \"target\": \"{next}\", \"leader\": \"Room{room}\", \"template\": {{ \"template\": \"templates/drone\" }}, \"route\": [\"Room{room}\", \"{next}\"] }}");
    }
}
