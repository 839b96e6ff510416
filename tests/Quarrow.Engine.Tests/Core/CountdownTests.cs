using System.Globalization;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Timing;

namespace Quarrow.Engine.Tests.Core;

/// <summary>
/// A countdown is counted by the frame's pass, not by a frame handler of its own. What every component sees must be
/// what it saw of a countdown written as a frame handler: the same frame, the same turn among the frame handlers, the
/// same seconds left to the last bit, through disabling, deactivating, setting the time, spawning and pooling.
/// </summary>
public class CountdownTests
{
    private interface ITimed
    {
        string Label { get; set; }
        List<string> Journal { get; set; }
        bool EndsItself { get; set; }
        float Left { get; set; }
    }

    /// <summary>The countdown as a frame handler counts it.</summary>
    private sealed class HandCounted : Component, ITimed
    {
        public string Label { get; set; } = "";
        public List<string> Journal { get; set; } = null!;
        public bool EndsItself { get; set; } = true;
        public float Left { get; set; }

        protected internal override void OnFrame()
        {
            Left -= Time.DeltaTime;
            if (Left <= 0f) RanOut(this, this);
        }
    }

    private sealed class LaneCounted : Countdown, ITimed
    {
        public string Label { get; set; } = "";
        public List<string> Journal { get; set; } = null!;
        public bool EndsItself { get; set; } = true;

        public float Left
        {
            get => Seconds;
            set => Seconds = value;
        }

        protected internal override void OnRunOut() => RanOut(this, this);
    }

    private static void RanOut(Component c, ITimed t)
    {
        t.Journal.Add($"{t.Label} ran out in frame {c.Time.FrameCount} with {Bits(t.Left)}");
        if (t.EndsItself) c.Simulation.Destroy(c.GameObject);
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes its turn, and does what the script asks of it in that frame, at its place among the frame handlers.</summary>
    private sealed class Actor : Component
    {
        public string Label = "";
        public List<string> Journal = null!;
        public Action<int>? Act;

        protected internal override void OnFrame()
        {
            Journal.Add($"{Label} in frame {Time.FrameCount}");
            Act?.Invoke(Time.FrameCount);
        }

        protected internal override void OnLateFrame() => Journal.Add($"{Label} late in frame {Time.FrameCount}");
    }

    private static List<string> Play(bool lane)
    {
        var journal = new List<string>();
        using var run = new HeadlessRunner(framesPerSecond: 30);
        var timed = new Dictionary<string, ITimed>();
        var template = new GameObject("pooled");
        ITimed Add(GameObject o, string label, float seconds, bool endsItself = true)
        {
            ITimed t = lane ? o.AddComponent<LaneCounted>() : o.AddComponent<HandCounted>();
            t.Label = label;
            t.Journal = journal;
            t.EndsItself = endsItself;
            // Set after the component went live, as a spawner sets a shot's life.
            t.Left = seconds;
            timed[label] = t;
            return t;
        }
        Actor Actor(Simulation sim, string label, Action<int>? act = null)
        {
            var a = sim.CreateObject(label).AddComponent<Actor>();
            a.Label = label;
            a.Journal = journal;
            a.Act = act;
            return a;
        }
        {
            var t = lane ? template.AddComponent<LaneCounted>() : (Component)template.AddComponent<HandCounted>();
            ((ITimed)t).Left = 0.2f;
        }
        run.Load("T", sim =>
        {
            sim.Pool.Include(t => t == template);
            Actor(sim, "first", f =>
            {
                // Before their turns: taken out for three frames, and taken out and put back at once.
                if (f == 3) ((Component)timed["a"]).Enabled = false;
                if (f == 6) ((Component)timed["a"]).Enabled = true;
                if (f == 4)
                {
                    ((Component)timed["b"]).Enabled = false;
                    ((Component)timed["b"]).Enabled = true;
                }
                if (f == 5) ((Component)timed["c"]).GameObject.SetActive(false);
                if (f == 9) ((Component)timed["c"]).GameObject.SetActive(true);
                if (f == 4) timed["d"].Left = 0.05f;
                if (f == 2) Add(sim.CreateObject("late"), "spawned", 0.1f);
                if (f == 7) sim.Time.TimeScale = 0.5f;
                if (f == 12) sim.Time.TimeScale = 0f;
                if (f == 14) sim.Time.TimeScale = 1f;
                if (f == 3 || f == 16)
                {
                    var copy = sim.Spawn(template);
                    timed["pooled" + f] = (ITimed)copy.Components[0];
                    timed["pooled" + f].Label = "pooled" + f;
                    timed["pooled" + f].Journal = journal;
                }
            });
            Add(sim.CreateObject("a"), "a", 0.3f);
            Add(sim.CreateObject("b"), "b", 0.25f);
            Actor(sim, "middle", f =>
            {
                // After their turns: taken out, and out and back in within the frame.
                if (f == 2) ((Component)timed["e"]).Enabled = false;
                if (f == 8) ((Component)timed["e"]).Enabled = true;
                if (f == 10)
                {
                    ((Component)timed["a"]).Enabled = false;
                    ((Component)timed["a"]).Enabled = true;
                }
            });
            Add(sim.CreateObject("c"), "c", 0.4f);
            Add(sim.CreateObject("d"), "d", 1f);
            Add(sim.CreateObject("e"), "e", 0.15f);
            Add(sim.CreateObject("now"), "now", 0f);
            Add(sim.CreateObject("keeps"), "keeps", 1f / 30f * 4f, endsItself: false);
            Actor(sim, "last");
        });
        var frames = new[] { 1f / 30f, 1f / 30f, 1f / 60f, 0.05f, 1f / 30f, 0.04f, 1f / 30f, 1f / 45f };
        for (var i = 0; i < 24; i++)
        {
            run.Simulation.Step(frames[i % frames.Length]);
            foreach (var (label, t) in timed.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                var c = (Component)t;
                journal.Add($"after frame {run.Simulation.Time.FrameCount}: {label} {(c.IsDestroyed ? "gone" : Bits(t.Left))}");
            }
        }
        return journal;
    }

    [Fact]
    public void A_countdown_runs_out_in_the_frame_and_turn_and_with_the_time_left_that_a_frame_handler_counting_it_would()
    {
        var byHand = Play(lane: false);
        var byLane = Play(lane: true);
        // The script reaches every case: run out in the first frame, after a pause, set anew, spawned, pooled twice.
        foreach (var label in new[] { "now", "a", "b", "c", "d", "e", "spawned", "keeps", "pooled3", "pooled16" })
        {
            Assert.Contains(byHand, l => l.StartsWith(label + " ran out", StringComparison.Ordinal));
        }
        Assert.True(byHand.Count(l => l.StartsWith("keeps ran out", StringComparison.Ordinal)) > 1);
        Assert.Equal(byHand, byLane);
    }

    [Fact]
    public void A_countdown_that_fails_when_its_time_runs_out_is_reported_and_the_frame_goes_on()
    {
        using var run = new HeadlessRunner();
        var journal = new List<string>();
        run.Load("T", sim =>
        {
            sim.CreateObject("bad").AddComponent<Failing>();
            var after = sim.CreateObject("after").AddComponent<Actor>();
            after.Label = "after";
            after.Journal = journal;
        });
        run.Log.Expect("runs out");
        run.Step(2);
        Assert.Equal(new[] { "after in frame 1", "after late in frame 1", "after in frame 2", "after late in frame 2" }, journal);
        Assert.Equal(2, run.Log.Errors.Count());
        Assert.All(run.Log.Errors, e => Assert.Contains("Failing on 'bad' failed every frame: InvalidOperationException: runs out", e));
    }

    private sealed class Failing : Countdown
    {
        protected internal override void OnRunOut() => throw new InvalidOperationException("runs out");
    }
}
