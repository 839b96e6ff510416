/*
 * Runs scene documents from a fixture content folder through a headless simulation, and checks how
 * scenes are loaded, swapped, refused and listed. Tests that need a simulation take one from
 * Runner, which wires a single content store into the loader, the run and the scene source, and
 * then drive it by loading and stepping frames. The expected names, counts and labels mirror the
 * fixture documents, so the two must change together. A fault shows in two ways: a direct load or
 * Prepare throws a DocumentException, while a load asked for during play ends in the log and the
 * old scene plays on.
 */
using Quarrow.Engine.Content;
using Quarrow.Engine.Documents;
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Documents;

public class DocumentSceneSourceTests
{
    /// <summary>
    /// Built from the test binary's folder, not the working directory, so the fixtures have to be
    /// copied to the output for these tests to find them.
    /// </summary>
    private static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Documents", "Fixtures", "content");

    /// <summary>
    /// The caller owns the runner and disposes it. Probe's assembly is added to the loader before
    /// any scene is loaded, because documents name component types as plain text such as "Probe".
    /// </summary>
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
        // The position in this list is the build index: Arena 0, Hall 1, Faulty 2. The step to the
        // next scene further down relies on Hall following Arena.
        Assert.Equal(new[] { "Arena", "Hall", "Faulty" }, sim.Scenes.BuildList);

        run.Load("Arena");
        run.Step(3);

        var spawner = run.Find("Spawner").GetComponent<Probe>()!;
        var crates = sim.FindObjectsWithTag("Box");
        Assert.Equal(new[] { "Crate", "Heavy" }, crates.Select(c => c.Name));
        Assert.Equal(new[] { 5, 50 }, crates.Select(c => c.GetComponent<Probe>()!.count));
        Assert.Same(crates[0].GetComponent<Probe>(), spawner.otherProbe);
        Assert.True(spawner.template!.IsTemplate);
        // Three steps give three frames, so the first step after a load already runs OnFrame.
        Assert.Equal(3, spawner.frames);
        // Each instance's reference to its lid points at its own lid.
        Assert.All(crates, c => Assert.Same(c.Transform.Find("Lid")!.GameObject, c.GetComponent<Probe>()!.other));
        Assert.False(run.Find("Crates/Heavy").Transform.Find("Lid")!.GameObject.ActiveSelf);

        // Arena has index 0, so this asks for index 1, Hall. The call only queues the load; the
        // step after it carries out the change.
        sim.Scenes.LoadScene(sim.Scenes.ActiveSceneIndex + 1);
        run.Step();

        Assert.Equal(("Hall", 1), (sim.Scenes.ActiveSceneName, sim.Scenes.ActiveSceneIndex));
        Assert.Null(sim.FindByName("Spawner"));
        var door = run.Find<Probe>();
        Assert.Equal(("door", "Hall"), (door.label, door.GameObject.SceneName));
    }

    [Fact]
    public void A_faulty_scene_asked_for_during_play_leaves_the_running_scene_as_it_was()
    {
        using var run = Runner();
        run.Load("Arena");
        run.Step(2);
        // Taken before the failing load, so that objects left over from a half-built Faulty would
        // show as a higher count.
        var objects = run.Simulation.ObjectCount;
        run.Log.Expect("could not be loaded");
        run.Simulation.Scenes.LoadScene("Faulty");
        run.Step(2);

        // The logged error has to name both the scene and the misspelt key, so that a content
        // author can find the mistake from the log alone.
        Assert.Contains(run.Log.Errors, e => e.Contains("'Faulty'", StringComparison.Ordinal) && e.Contains("labl", StringComparison.Ordinal));
        Assert.Equal("Arena", run.Simulation.Scenes.ActiveSceneName);
        Assert.Equal(objects, run.Simulation.ObjectCount);
        // Two steps before the request and two after make four: the failed load neither restarted
        // the running scene nor cost it a frame.
        Assert.Equal(4, run.Find("Spawner").GetComponent<Probe>()!.frames);
    }

    [Fact]
    public async Task A_held_load_is_built_detached_while_the_running_scene_stays_and_goes_live_at_the_swap()
    {
        using var run = Runner();
        var scenes = run.Simulation.Scenes;
        // With this set, a scene asked for through LoadScene waits in PendingLoad instead of being
        // swapped in by the next step. The runner's own Load of Arena still takes effect.
        scenes.HoldPendingLoads = true;
        run.Load("Arena");
        run.Step();
        scenes.LoadScene("Hall");
        run.Step();
        Assert.Equal(("Arena", "Hall"), (scenes.ActiveSceneName, scenes.PendingLoad));

        // Taking the name also clears PendingLoad, so from here on the caller has to prepare and
        // swap the scene itself.
        var name = scenes.TakePending()!;
        Assert.Null(scenes.PendingLoad);
        var objects = run.Simulation.ObjectCount;
        var progress = new LoadProgress();
        // Built on a pool thread while the test awaits it, so no frame is stepped during the
        // build.
        var prepared = await Task.Run(() => scenes.Prepare(name, progress));
        // Built, and nothing of it is live yet: the running scene is untouched.
        Assert.Equal(1f, progress.Fraction);
        Assert.Equal(objects, run.Simulation.ObjectCount);
        Assert.DoesNotContain(run.Simulation.FindObjectsOfType<Probe>(), p => p.label == "door");
        Assert.NotNull(run.Simulation.FindByName("Spawner"));

        // The swap takes effect within the call: Arena's objects are gone before another step is
        // run.
        scenes.Swap(prepared);
        Assert.Equal("Hall", scenes.ActiveSceneName);
        Assert.Null(run.Simulation.FindByName("Spawner"));
        run.Step();
        Assert.Equal("door", run.Find<Probe>().label);
    }

    [Fact]
    public void A_faulty_scene_fails_to_prepare_and_leaves_nothing_behind()
    {
        using var run = Runner();
        run.Load("Arena");
        var objects = run.Simulation.ObjectCount;
        // Prepare hands the failure to its caller as an exception, unlike a queued load, which
        // reports it in the log.
        Assert.Throws<DocumentException>(() => run.Simulation.Scenes.Prepare("Faulty"));
        Assert.Equal(objects, run.Simulation.ObjectCount);
        Assert.Equal("Arena", run.Simulation.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Only_scene_documents_count_as_scenes()
    {
        using var run = Runner();
        var scenes = run.Simulation.Scenes;
        Assert.True(scenes.Exists("Hall"));
        // The build list is a document too but not a scene, so its name must not pass as one; nor
        // may a path that climbs out with "..".
        Assert.False(scenes.Exists(SceneBuildList.DocumentName));
        Assert.False(scenes.Exists("Nowhere"));
        Assert.False(scenes.Exists("../templates/crate"));

        run.Log.Expect("There is no scene 'Nowhere'");
        scenes.LoadScene("Nowhere");
        // An unknown name is turned down in the call itself, so nothing is left pending and no
        // step is needed to see it.
        Assert.Null(scenes.PendingLoad);
    }

    [Fact]
    public void A_faulty_scene_document_fails_its_load_with_the_file_and_object_named()
    {
        using var run = Runner();
        var e = Assert.Throws<DocumentException>(() => run.Load("Faulty"));
        // The message runs from the outside in: document, object, component and key, then the
        // reason.
        Assert.Contains("scenes/Faulty: 'Door' Probe.labl: Probe has no field 'labl'", e.Message, StringComparison.Ordinal);
        Assert.Equal(0, run.Simulation.ObjectCount);
    }

    /// <summary>
    /// Indices in the messages count from 0, so the second "A" of A, B, A is reported as 2. In the
    /// raw string, "levels\\A" is JSON's escape for a single backslash, which is refused just as a
    /// leading slash and ".." are.
    /// </summary>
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
        // Parse is given only the text, yet the error still carries the build list's content path.
        Assert.Equal(SceneBuildList.ContentPath, e.File);
    }

    [Fact]
    public void The_games_build_list_puts_the_seventeen_levels_at_build_indices_2_to_18()
    {
        // Reads the default content rather than the fixtures, so editing the real build list can
        // break this test.
        var names = SceneBuildList.Load(ContentStore.FindDefault());

        Assert.Equal(("MainMenu", "Level0"), (names[0], names[1]));
        // Skipping the two entries before it puts Level1 at index 2 and Level17 at 2 + 16 = 18.
        // Credits is only required to be somewhere in the list.
        Assert.Equal(Enumerable.Range(1, 17).Select(n => "Level" + n), names.Skip(2).Take(17));
        Assert.Contains("Credits", names);
    }
}
