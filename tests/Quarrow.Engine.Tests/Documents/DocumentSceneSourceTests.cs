using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Documents;

public class DocumentSceneSourceTests
{
    private static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Documents", "Fixtures", "content");

    private static HeadlessRunner Runner()
    {
        var content = new ContentStore(FixtureContent);
        var loader = new DocumentLoader(content);
        loader.Types.Add(typeof(Probe).Assembly);
        var run = new HeadlessRunner(seed: 1, framesPerSecond: 30).WithContent(content);
        DocumentSceneSource.Install(run.Simulation, loader, content);
        return run;
    }

    [Fact]
    public void A_scene_document_loads_by_name_runs_and_gives_way_to_the_next_by_build_index()
    {
        using var run = Runner();
        var sim = run.Simulation;
        Assert.Equal(new[] { "Arena", "Hall", "Faulty" }, sim.Scenes.BuildList);

        run.Load("Arena");
        run.Step(3);

        var spawner = run.Find("Spawner").GetComponent<Probe>()!;
        var crates = sim.FindObjectsWithTag("Box");
        Assert.Equal(new[] { "Crate", "Heavy" }, crates.Select(c => c.Name));
        Assert.Equal(new[] { 5, 50 }, crates.Select(c => c.GetComponent<Probe>()!.count));
        Assert.Same(crates[0].GetComponent<Probe>(), spawner.otherProbe);
        Assert.True(spawner.template!.IsTemplate);
        Assert.Equal(3, spawner.frames);
        // Each instance's reference to its lid points at its own lid.
        Assert.All(crates, c => Assert.Same(c.Transform.Find("Lid")!.GameObject, c.GetComponent<Probe>()!.other));
        Assert.False(run.Find("Crates/Heavy").Transform.Find("Lid")!.GameObject.ActiveSelf);

        sim.Scenes.LoadScene(sim.Scenes.ActiveSceneIndex + 1);
        run.Step();

        Assert.Equal(("Hall", 1), (sim.Scenes.ActiveSceneName, sim.Scenes.ActiveSceneIndex));
        Assert.Null(sim.FindByName("Spawner"));
        var door = run.Find<Probe>();
        Assert.Equal(("door", "Hall"), (door.label, door.GameObject.SceneName));
    }

    [Fact]
    public void Only_scene_documents_count_as_scenes()
    {
        using var run = Runner();
        var scenes = run.Simulation.Scenes;
        Assert.True(scenes.Exists("Hall"));
        Assert.False(scenes.Exists(SceneBuildList.DocumentName));
        Assert.False(scenes.Exists("Nowhere"));
        Assert.False(scenes.Exists("../templates/crate"));

        run.Log.Expect("There is no scene 'Nowhere'");
        scenes.LoadScene("Nowhere");
        Assert.Null(scenes.PendingLoad);
    }

    [Fact]
    public void A_faulty_scene_document_fails_its_load_with_the_file_and_object_named()
    {
        using var run = Runner();
        var e = Assert.Throws<DocumentException>(() => run.Load("Faulty"));
        Assert.Contains("scenes/Faulty: 'Door' Probe.labl: Probe has no field 'labl'", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, run.Simulation.ObjectCount);
    }

    [Theory]
    [InlineData("""{ "scenes": ["A", "B", "A"] }""", "'A' is listed twice (build index 0 and 2)")]
    [InlineData("""{ "scenes": ["A", 3] }""", "scenes[1] is not a scene name")]
    [InlineData("""{ "scenes": ["A", "../secret"] }""", "scenes[1] is not a scene name")]
    [InlineData("""{ "scenes": ["/A"] }""", "scenes[0] is not a scene name")]
    [InlineData("""{ "scenes": ["levels\\A"] }""", "scenes[0] is not a scene name")]
    [InlineData("""{ "levels": [] }""", "the build list is")]
    public void A_faulty_build_list_is_refused(string json, string fragment)
    {
        var e = Assert.Throws<DocumentException>(() => SceneBuildList.Parse(json));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.Equal(SceneBuildList.ContentPath, e.File);
    }

    [Fact]
    public void The_games_build_list_puts_the_seventeen_levels_at_build_indices_2_to_18()
    {
        var names = SceneBuildList.Load(ContentStore.FindDefault());

        Assert.Equal(("MainMenu", "Level0"), (names[0], names[1]));
        Assert.Equal(Enumerable.Range(1, 17).Select(n => "Level" + n), names.Skip(2).Take(17));
        Assert.Contains("Credits", names);
    }
}
