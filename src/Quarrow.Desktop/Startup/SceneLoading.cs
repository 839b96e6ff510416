using System.Diagnostics;
using Quarrow.Engine;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// A scene the game asked for, built on a worker while the window goes on drawing a loading screen, then swapped in
/// on the main thread between two frames. No frame runs while it builds: the build only reads content and makes
/// detached objects, and the running scene stays as it was until the swap. A scene that cannot be built is logged and
/// the running one goes on.
/// </summary>
internal sealed class SceneLoading
{
    private readonly Stopwatch clock = new();
    private Task<PreparedScene>? build;
    private LoadProgress progress = new();
    private string name = "";
    private int framesDrawn;

    public bool Busy => build != null;

    /// <summary>0..1: how far the build has come.</summary>
    public float Progress => progress.Fraction;

    /// <summary>A load long enough to be noticed shows its bar.</summary>
    public bool ShowsProgress => Busy && clock.Elapsed >= LoadingJob.ProgressDelay;

    /// <summary>Told the scene's name, whether it went live, how long it took and how many loading frames were drawn meanwhile.</summary>
    public Action<string, bool, TimeSpan, int>? Finished { get; set; }

    /// <summary>The window drew a frame of the loading screen.</summary>
    public void FrameDrawn() => framesDrawn++;

    public void Start(SceneManager scenes, string scene)
    {
        if (Busy) throw new InvalidOperationException($"The scene '{name}' is still being built.");
        name = scene;
        progress = new LoadProgress();
        framesDrawn = 0;
        var p = progress;
        clock.Restart();
        build = Task.Run(() => scenes.Prepare(scene, p));
    }

    /// <summary>On the main thread: once the build is over, swaps the scene in (or reports why not); true when the load is over.</summary>
    public bool TryFinish(SceneManager scenes)
    {
        if (build is not { IsCompleted: true } done) return build == null;
        build = null;
        var live = false;
        try
        {
            scenes.Swap(done.GetAwaiter().GetResult());
            live = true;
        }
        catch (Exception e)
        {
            scenes.Report(name, e);
        }
        Finished?.Invoke(name, live, clock.Elapsed, framesDrawn);
        return true;
    }

    /// <summary>Waits for a build still running (the program is closing), so nothing builds while the game quits.</summary>
    public void Wait()
    {
        try
        {
            build?.Wait();
        }
        catch (AggregateException)
        {
            // Its fault would have been reported at the swap; the program is closing.
        }
    }
}
