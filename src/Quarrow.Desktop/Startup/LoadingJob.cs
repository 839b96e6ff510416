using System.Diagnostics;

namespace Quarrow.Desktop.Startup;

/// <summary>
/// The work before the first frame, split into steps so the window stays responsive and can show how far it got.
/// Background steps (decoding) run on a worker thread; main-thread steps (textures, the scene) run from
/// <see cref="Pump"/> a little at a time. Steps run strictly in order.
/// </summary>
internal sealed class LoadingJob
{
    private sealed record Step(string Label, Action Work, bool Background, Func<float>? Part = null);

    private readonly List<Step> steps = new();
    private readonly Stopwatch clock = new();
    private Task? running;
    private int next;
    private TimeSpan stepStart;

    /// <summary>Loading that takes longer than this shows its progress.</summary>
    public static readonly TimeSpan ProgressDelay = TimeSpan.FromSeconds(0.5);

    /// <param name="part">How far (0..1) the step has come while it runs, for the bar; without it the step counts when done.</param>
    public void AddBackground(string label, Action work, Func<float>? part = null) => steps.Add(new Step(label, work, Background: true, part));

    public void AddMainThread(string label, Action work) => steps.Add(new Step(label, work, Background: false));

    public bool Done => next >= steps.Count && running == null;

    /// <summary>0..1: the share of steps finished, with the running step's own part of its share.</summary>
    public float Progress
    {
        get
        {
            if (steps.Count == 0) return 1f;
            var done = Math.Min(next, steps.Count);
            var part = running != null && done < steps.Count && steps[done].Part is { } p ? Math.Clamp(p(), 0f, 1f) : 0f;
            return (done + part) / steps.Count;
        }
    }

    /// <summary>Told each step's label and how long it took, for the log.</summary>
    public Action<string, TimeSpan>? StepFinished { get; set; }

    public bool ShowsProgress => !Done && clock.Elapsed >= ProgressDelay;

    /// <summary>Runs main-thread steps for up to <paramref name="budget"/>; a step that failed rethrows here, on the main thread.</summary>
    public void Pump(TimeSpan budget)
    {
        if (!clock.IsRunning) clock.Start();
        var start = clock.Elapsed;
        while (next < steps.Count)
        {
            if (running != null)
            {
                if (!running.IsCompleted) return;
                var finished = running;
                running = null;
                next++;
                finished.GetAwaiter().GetResult();
                StepFinished?.Invoke(steps[next - 1].Label, clock.Elapsed - stepStart);
                continue;
            }
            var step = steps[next];
            stepStart = clock.Elapsed;
            if (step.Background)
            {
                running = Task.Run(step.Work);
                continue;
            }
            step.Work();
            next++;
            StepFinished?.Invoke(step.Label, clock.Elapsed - stepStart);
            if (clock.Elapsed - start >= budget) return;
        }
        if (clock.IsRunning) clock.Stop();
    }

    /// <summary>Runs every step at once on this thread (headless).</summary>
    public void RunAll()
    {
        foreach (var s in steps[next..]) s.Work();
        next = steps.Count;
    }
}
