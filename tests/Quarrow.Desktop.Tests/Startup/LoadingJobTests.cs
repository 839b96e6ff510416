/*
 * Checks LoadingJob, a queue of steps that the main thread drives by calling Pump with a time
 * budget. Main-thread steps run inside Pump, background ones on another thread, and a step starts
 * only when the one before it is done. The tests therefore pump in a loop with short sleeps,
 * bounded at 2000 rounds so that a stuck job fails instead of hanging.
 */
using Quarrow.Desktop.Startup;

namespace Quarrow.Desktop.Tests.Startup;

public class LoadingJobTests
{
    [Fact]
    public void Steps_run_in_order_background_ones_off_the_main_thread()
    {
        var job = new LoadingJob();
        var order = new List<string>();
        var main = Environment.CurrentManagedThreadId;
        int? decodedOn = null;
        job.AddBackground("decode", () =>
        {
            decodedOn = Environment.CurrentManagedThreadId;
            lock (order) order.Add("decode");
        });
        job.AddMainThread("textures", () => order.Add("textures"));
        job.AddMainThread("scene", () => order.Add("scene"));
        Assert.Equal(0f, job.Progress);
        for (var i = 0; i < 2000 && !job.Done; i++)
        {
            job.Pump(TimeSpan.FromMilliseconds(5));
            if (!job.Done) Thread.Sleep(1);
        }
        Assert.True(job.Done);
        Assert.Equal(new[] { "decode", "textures", "scene" }, order);
        Assert.NotEqual(main, decodedOn);
        Assert.Equal(1f, job.Progress);
    }

    [Fact]
    public void A_running_background_step_moves_the_bar_by_its_own_part()
    {
        var job = new LoadingJob();
        // Holds the background step open, so that Progress can be read while it is still running.
        using var release = new ManualResetEventSlim();
        var part = 0f;
        job.AddMainThread("textures", () => { });
        job.AddBackground("scene", () => release.Wait(TimeSpan.FromSeconds(10)), () => part);
        // A budget no main-thread step can use up, so the pump always gets as far as starting the background step
        // (with a few milliseconds, a loaded machine stopped it after the first step).
        job.Pump(TimeSpan.FromMinutes(1));
        // Each of the two steps is worth half: the first is done and the second stands at 0.
        Assert.Equal(0.5f, job.Progress);
        // Half of the running step's half is added: 0.5 + 0.5 * 0.5 = 0.75.
        part = 0.5f;
        Assert.Equal(0.75f, job.Progress);
        // A part above 1 counts as 1, so the bar cannot run past its end.
        part = 7f;
        Assert.Equal(1f, job.Progress);
        release.Set();
        for (var i = 0; i < 2000 && !job.Done; i++)
        {
            job.Pump(TimeSpan.FromMilliseconds(5));
            if (!job.Done) Thread.Sleep(1);
        }
        Assert.True(job.Done);
        Assert.Equal(1f, job.Progress);
    }

    [Fact]
    public void A_failed_background_step_fails_on_the_main_thread_and_stops_the_steps_after_it()
    {
        var job = new LoadingJob();
        var sceneLoaded = false;
        job.AddBackground("decode", () => throw new InvalidDataException("sprites/broken.sprite:3: bad row"));
        job.AddMainThread("scene", () => sceneLoaded = true);
        // The error surfaces from a later Pump, with its own type, once the background step has
        // failed.
        var e = Assert.Throws<InvalidDataException>(() =>
        {
            for (var i = 0; i < 2000; i++)
            {
                job.Pump(TimeSpan.FromMilliseconds(5));
                Thread.Sleep(1);
            }
        });
        Assert.Contains("broken.sprite", e.Message, StringComparison.Ordinal);
        Assert.False(sceneLoaded);
    }

    [Fact]
    public void Progress_is_not_shown_before_half_a_second_has_passed()
    {
        var job = new LoadingJob();
        job.AddBackground("slow", () => Thread.Sleep(50));
        // An empty budget keeps this call short, so the check comes well within the half second.
        job.Pump(TimeSpan.Zero);
        Assert.False(job.ShowsProgress);
    }
}
