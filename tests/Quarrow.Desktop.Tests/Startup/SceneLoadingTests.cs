/*
 * Checks SceneLoading, which builds the next scene on a worker while the current one keeps
 * running. Start begins the build, and TryFinish, called again and again from the main thread,
 * returns false until the build has ended and then makes the swap or reports the failure.
 * GatedSource stops the build halfway until the test opens its gate, so the state in between can
 * be looked at without racing the worker. Finished tells the test the scene's name and whether it
 * went live.
 */
using Quarrow.Desktop.Startup;
using Quarrow.Engine;
using Quarrow.Engine.Headless;

namespace Quarrow.Desktop.Tests.Startup;

public class SceneLoadingTests
{
    /// <summary>Scenes whose build on the worker waits for the test, then makes one object or fails.</summary>
    private sealed class GatedSource : ISceneSource
    {
        public readonly ManualResetEventSlim Gate = new();
        public int BuildThread;

        public bool CanLoad(string sceneName) => sceneName is "Next" or "Broken";

        /// <summary>
        /// Throws so that a load which skips Build and fills the running simulation directly is
        /// noticed.
        /// </summary>
        public void Populate(Simulation simulation, string sceneName) => throw new InvalidOperationException("built ahead, never populated");

        public IReadOnlyList<GameObject>? Build(string sceneName, LoadProgress? progress)
        {
            BuildThread = Environment.CurrentManagedThreadId;
            // One of two expected parts is done before the gate, so progress stands at 0.5, the
            // value the first test waits for.
            progress?.Expect(2);
            progress?.Advance();
            // The wait has a limit, so a test that fails before opening the gate does not leave
            // the worker stuck.
            Assert.True(Gate.Wait(TimeSpan.FromSeconds(10)), "the test never let the build go on");
            if (sceneName == "Broken") throw new FormatException("scenes/Broken: line 3 is not an object");
            return [new GameObject("arrived")];
        }
    }

    /// <summary>
    /// Starts a simulation in a scene with one known object, whose survival or removal shows
    /// whether a swap took place. The caller disposes the runner.
    /// </summary>
    private static (HeadlessRunner Run, GatedSource Source) Running()
    {
        var run = new HeadlessRunner();
        var source = new GatedSource();
        run.Simulation.Scenes.AddSource(source);
        run.Load("Here", sim => sim.CreateObject("resident"));
        run.Step();
        return (run, source);
    }

    /// <summary>
    /// Polls for about ten seconds (2000 times 5 ms) on the calling thread, which is where the swap
    /// is made.
    /// </summary>
    private static bool FinishWithin(SceneLoading loading, SceneManager scenes)
    {
        for (var i = 0; i < 2000; i++)
        {
            if (loading.TryFinish(scenes)) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    [Fact]
    public void The_running_scene_stays_whole_while_the_next_builds_on_a_worker_and_gives_way_at_the_swap()
    {
        var (run, source) = Running();
        using var _ = run;
        var scenes = run.Simulation.Scenes;
        var loading = new SceneLoading();
        (string Name, bool Live)? finished = null;
        loading.Finished = (name, live, _, _) => finished = (name, live);

        loading.Start(scenes, "Next");
        while (loading.Progress < 0.5f) Thread.Sleep(1);
        Assert.True(loading.Busy);
        // The gate is still shut, so nothing may change yet: the old scene is active and the new
        // object cannot be found.
        Assert.False(loading.TryFinish(scenes));
        Assert.Equal("Here", scenes.ActiveSceneName);
        Assert.NotNull(run.Simulation.FindByName("resident"));
        Assert.Null(run.Simulation.FindByName("arrived"));
        // A second start is refused while a build is under way.
        Assert.Throws<InvalidOperationException>(() => loading.Start(scenes, "Next"));

        source.Gate.Set();
        Assert.True(FinishWithin(loading, scenes));
        Assert.NotEqual(Environment.CurrentManagedThreadId, source.BuildThread);
        Assert.False(loading.Busy);
        Assert.Equal(("Next", true), finished);
        Assert.Equal("Next", scenes.ActiveSceneName);
        Assert.Null(run.Simulation.FindByName("resident"));
        // The object made on the worker has to be a live one after the swap, not a template.
        Assert.False(run.Simulation.FindByName("arrived")!.IsTemplate);
        run.Step();
    }

    [Fact]
    public void A_scene_that_fails_to_build_is_logged_and_the_running_one_goes_on_untouched()
    {
        var (run, source) = Running();
        using var _ = run;
        var scenes = run.Simulation.Scenes;
        var loading = new SceneLoading();
        (string Name, bool Live)? finished = null;
        loading.Finished = (name, live, _, _) => finished = (name, live);
        // The error is announced to the log beforehand because this test causes it on purpose.
        run.Log.Expect("could not be loaded");
        // Compared after the failure, to show that nothing was added or removed.
        var objects = run.Simulation.ObjectCount;

        loading.Start(scenes, "Broken");
        source.Gate.Set();
        Assert.True(FinishWithin(loading, scenes));

        Assert.Equal(("Broken", false), finished);
        Assert.Contains(run.Log.Errors, e => e.Contains("'Broken'", StringComparison.Ordinal) && e.Contains("line 3", StringComparison.Ordinal));
        Assert.Equal("Here", scenes.ActiveSceneName);
        Assert.Equal(objects, run.Simulation.ObjectCount);
        Assert.False(run.Simulation.FindByName("resident")!.IsDestroyed);
        // The old scene must still be able to run a frame.
        run.Step();
        Assert.False(loading.Busy);
    }
}
