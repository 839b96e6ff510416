using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;
using Quarrow.Game.Setup;

namespace Quarrow.Bench;

/// <summary>
/// Loading a level built from a map into a running game, as a level's end loads the next: the scene that was there
/// goes, the scene document and its map are read and built, and one frame runs. The templates and art are loaded
/// already (as they are after the first level of a run). The scenes are named by QUARROW_BENCH_SCENES (a comma list,
/// default "MapSample"); <see cref="MapOnly"/> measures the map's share: reading it and turning it into objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MapLoadBenchmark
{
    private HeadlessRunner run = null!;
    private DocumentLoader loader = null!;
    private string mapPath = "";

    public static IEnumerable<string> Scenes() =>
        (Environment.GetEnvironmentVariable("QUARROW_BENCH_SCENES") ?? "MapSample").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [ParamsSource(nameof(Scenes))]
    public string Scene { get; set; } = "MapSample";

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentStore.FindDefault();
        run = new HeadlessRunner(seed: 1, framesPerSecond: 30);
        loader = GameContent.Install(run.Simulation, content);
        using var doc = JsonDocument.Parse(content.LoadText(DocumentLoader.ScenesFolder + Scene + ".json")!, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        mapPath = doc.RootElement.GetProperty("map").GetString()!;
        run.Load(Scene);
        run.Step(2);
    }

    [Benchmark]
    public void SceneLoad()
    {
        run.Load(Scene);
        run.Step();
    }

    [Benchmark]
    public int MapOnly() => loader.Maps!.Build(mapPath, loader).Entries.Count;

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();
}
