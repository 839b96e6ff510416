/*
 * Checks how scene loads fit around the frame loop: when a requested load takes effect, which
 * objects outlive it and what a failed one leaves behind. Scenes are registered under a name with
 * a build function, then loaded at once or by request. A request waits until a frame has run, so
 * the tests step the runner before they look at the result.
 */
using Quarrow.Engine.Headless;

namespace Quarrow.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Loader : Component
    {
        public string Next = "";
        public bool Loaded;
        protected internal override void OnFrame()
        {
            if (Loaded) return;
            // Set before the request, so that later frames don't ask for the same scene again.
            Loaded = true;
            Simulation.Scenes.LoadScene(Next);
        }
    }

    [Fact]
    public void A_load_requested_in_a_frame_happens_after_it_and_only_kept_objects_survive()
    {
        using var run = new HeadlessRunner();
        var sim = run.Simulation;
        GameObject? keeper = null, local = null;
        sim.Scenes.Register("Menu", s =>
        {
            keeper = s.CreateObject("State");
            s.KeepAcrossLoads(keeper);
            local = s.CreateObject("Button");
            s.CreateObject("Go").AddComponent<Loader>().Next = "Level";
        });
        sim.Scenes.Register("Level", s => s.CreateObject("Player"));
        sim.Scenes.LoadNow("Menu");
        Assert.Equal(("Menu", 0), (sim.Scenes.ActiveSceneName, sim.Scenes.ActiveSceneIndex));

        run.Step(1);
        Assert.Equal("Level", sim.Scenes.ActiveSceneName);
        Assert.Equal(1, sim.Scenes.ActiveSceneIndex);
        Assert.True(local!.IsDestroyed);
        Assert.False(keeper!.IsDestroyed);
        Assert.NotNull(sim.FindByName("Player"));
        Assert.NotNull(sim.FindByName("State"));

        // A request made between frames waits as well. Index 0 is Menu because indexes follow the
        // order of registration.
        sim.Scenes.LoadScene(0);
        Assert.Equal("Level", sim.Scenes.ActiveSceneName);
        run.Step(1);
        Assert.Equal("Menu", sim.Scenes.ActiveSceneName);
        Assert.Null(sim.FindByName("Player"));
    }

    /// <summary>
    /// A null name selects the index overload, so both ways of asking are covered; 7 lies past the
    /// only scene set up here.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", -1)]
    [InlineData(null, 7)]
    public void Loading_a_scene_that_does_not_exist_is_logged_and_changes_nothing(string? name, int index)
    {
        using var run = new HeadlessRunner();
        run.Load("Only", s => s.CreateObject("x"));
        run.Log.Expect("There is no scene");
        if (name != null) run.Simulation.Scenes.LoadScene(name);
        else run.Simulation.Scenes.LoadScene(index);
        run.Step(1);
        Assert.Equal("Only", run.Simulation.Scenes.ActiveSceneName);
        Assert.NotNull(run.Simulation.FindByName("x"));
        Assert.Single(run.Log.Errors);
    }

    [Fact]
    public void A_scene_that_fails_to_load_during_play_is_logged_and_the_frame_loop_goes_on()
    {
        using var run = new HeadlessRunner();
        run.Simulation.Scenes.Register("Broken", _ => throw new InvalidDataException("bad door"));
        run.Load("Fine", s => s.CreateObject("x"));
        run.Log.Expect("could not be loaded");
        run.Simulation.Scenes.LoadScene("Broken");
        // The first step meets the failing load, and the second shows that its exception did not
        // end the loop.
        run.Step(2);
        Assert.Contains(run.Log.Errors, e => e.Contains("'Broken'", StringComparison.Ordinal) && e.Contains("bad door", StringComparison.Ordinal));
    }
}
