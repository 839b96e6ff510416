/*
 * Steps a simulation filled with small moving, measuring and waiting components, so that little
 * but the engine's own per-object work is timed. Setup registers and loads the scene, then runs it
 * for a while; the benchmark keeps stepping that same simulation, so state carries over from one
 * measured frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Timing;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame (one or two physics steps) of 1,000 active objects with two components each and 20 running
/// timed sequences: the cost of the frame loop itself.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmark
{
    private Simulation sim = null!;

    public sealed class Drifter : Component
    {
        public Vector3 Velocity = new(0.5f, 0.25f, 0f);
        protected override void OnFrame() => Transform.LocalPosition += Velocity * Time.DeltaTime;
        /// <summary>
        /// The slight decay makes each physics step write to the component while the drift slowly
        /// dies out.
        /// </summary>
        protected override void OnPhysicsStep() => Velocity *= 0.999f;
    }

    public sealed class Watcher : Component
    {
        public float Travelled;
        private Vector3 last;
        protected override void OnFrame()
        {
            var p = Transform.LocalPosition;
            Travelled += Vector3.Distance(p, last);
            last = p;
        }
    }

    public sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// The routine starts in the object's first frame, which falls within Setup's steps, not in
        /// a measured one.
        /// </summary>
        protected override void OnFirstFrame() => StartRoutine(Tick());

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                // Alternates a timed wait with a one-frame wait, so both kinds stay in use.
                yield return Wait.ForSeconds(0.1f);
                Ticks++;
                yield return Wait.NextFrame;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        sim = new Simulation(seed: 1);
        sim.Scenes.Register("Bench", s =>
        {
            for (var i = 0; i < 1000; i++)
            {
                var o = s.CreateObject("o" + i);
                o.AddComponent<Drifter>();
                o.AddComponent<Watcher>();
            }
            for (var i = 0; i < 20; i++) s.CreateObject("t" + i).AddComponent<Ticker>();
        });
        sim.Scenes.LoadNow("Bench");
        // Two seconds of game time, so first-frame work is over before measuring.
        for (var i = 0; i < 60; i++) sim.Step(1f / 30f);
    }

    [Benchmark]
    public void OneFrame() => sim.Step(1f / 30f);
}
