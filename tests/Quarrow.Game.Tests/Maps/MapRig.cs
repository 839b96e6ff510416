using System.Text.Json.Nodes;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Maps;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Maps;

/// <summary>
/// A headless run whose documents and maps come from the content folder, with fixture files laid over it by content
/// path ("levels/T.tmj", "templates/test/zone.json"), so a test writes the few files it is about.
/// </summary>
internal sealed class MapRig : IDisposable
{
    public const string MapFile = "levels/T.tmj";

    private readonly ContentStore content = ContentStore.FindDefault();

    public MapRig()
    {
        GameContent.Install(Run.Simulation, content);
        var assets = Run.Simulation.RequireService<ContentAssets>();
        Loader = new DocumentLoader(path => Files.TryGetValue(path + ".json", out var t) ? t : content.LoadText(path + ".json"),
            path => Files.ContainsKey(path + ".json") || content.Exists(path + ".json"));
        assets.RegisterWith(Loader);
        Loader.Types.Add(typeof(GameContent).Assembly);
        Loader.Maps = new LevelMapBuilder(path => Files.TryGetValue(path, out var t) ? t : content.LoadText(path), assets.SpriteAt);
    }

    public HeadlessRunner Run { get; } = new(seed: 3);

    public DocumentLoader Loader { get; }

    public Dictionary<string, string> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Loads a scene of <paramref name="objects"/> that names the map <paramref name="map"/>, written to <see cref="MapFile"/>.</summary>
    public IReadOnlyList<GameObject> Load(JsonObject map, string objects = "[]")
    {
        Files[MapFile] = map.ToJsonString();
        return Loader.LoadInto(Run.Simulation, "scenes/T", $"{{\"map\": \"levels/T\", \"objects\": {objects}}}");
    }

    public DocumentException Fails(JsonObject map, string objects = "[]") => Assert.Throws<DocumentException>(() => Load(map, objects));

    public void Dispose() => Run.Dispose();
}
