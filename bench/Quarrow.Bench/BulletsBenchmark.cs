using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Game.Range;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Projectiles;
using Quarrow.Game.Setup;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s headless frame of a firefight: 500 player shots in flight among 100 practice targets in a walled hall,
/// 30 of the shots guided rockets (or none, for comparison) and the rest the game's own pistol, SMG, pellet, plasma and wobble shots. The shots
/// and targets are the game's content templates; targets take hits as enemies do, so shots end on them, on the walls
/// or by their own life time, and a feeder on the left wall fires new ones each frame to keep 500 in flight (the
/// firing is part of the frame, as it is in play).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BulletsBenchmark
{
    public const int Shots = 500;
    public const int Targets = 100;

    /// <summary>How many of the 500 are guided rockets; without them, what the rest of the frame costs.</summary>
    [Params(30, 0)]
    public int Rockets;

    private HeadlessRunner run = null!;

    /// <summary>
    /// Keeps the number of live shots of each template up, firing from the left wall toward the targets at the first
    /// physics step of every frame. It fires at most a quarter of a kind in one frame, so the shots' ends spread over
    /// the frames instead of coming in waves.
    /// </summary>
    public sealed class Feeder : Component
    {
        public readonly List<(GameObject Template, int Wanted, List<GameObject> Live)> Kinds = new();
        public int Fired;
        /// <summary>Shots in flight right after the latest firing.</summary>
        public int InFlight;
        private int lastFrame = -1;

        protected override void OnPhysicsStep()
        {
            if (Time.FrameCount == lastFrame) return;
            lastFrame = Time.FrameCount;
            foreach (var (template, wanted, live) in Kinds)
            {
                live.RemoveAll(static o => o.IsDestroyed || o.IsDestroying);
                var budget = Math.Max(4, wanted / 4);
                while (live.Count < wanted && budget-- > 0)
                {
                    var y = Random.Range(-18f, 18f);
                    var aim = Random.Range(-25f, 25f);
                    var shot = Spawn(template, new Vector3(-28f, y, 0f), aim);
                    // Fan pellets fly only with a fan number; the middle one goes straight.
                    var b = shot.GetComponent<Bullet>();
                    if (b != null && b.bulletType == BulletType.shotgunBullet) b.bulletNumber = 1 + Fired % 5;
                    live.Add(shot);
                    Fired++;
                }
            }
            InFlight = 0;
            foreach (var kind in Kinds) InFlight += kind.Live.Count;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        var content = ContentStore.FindDefault();
        run = new HeadlessRunner(seed: 9, framesPerSecond: 30);
        var loader = GameContent.Install(run.Simulation, content);
        var target = loader.Template("templates/guns/range/target");
        var mix = new (string Path, int Count)[]
        {
            ("templates/bullets/seeker", Rockets), ("templates/bullets/pistol", 150 + 30 - Rockets), ("templates/bullets/tracer", 120),
            ("templates/bullets/pellet", 100), ("templates/bullets/plasma", 50), ("templates/bullets/wobble", 50),
        };
        run.Load("Hall", sim =>
        {
            Wall(sim, 0f, 21f, 62f, 2f);
            Wall(sim, 0f, -21f, 62f, 2f);
            Wall(sim, -31f, 0f, 2f, 40f);
            Wall(sim, 31f, 0f, 2f, 40f);
            for (var i = 0; i < Targets; i++)
            {
                var x = -6f + (i % 10) * 3.3f;
                var y = -15f + (i / 10) * 3.3f;
                sim.Spawn(target, new Vector3(x, y, 0f), 0f);
            }
            var feeder = sim.CreateObject("Feeder").AddComponent<Feeder>();
            foreach (var (path, count) in mix) feeder.Kinds.Add((loader.Template(path), count, new List<GameObject>()));
        });
        // Into the steady state: every kind of shot has met targets and walls, numbers and sparks come and go.
        run.Step(300);
        // After the frame the shots that ended in it are gone; the next frame's first step fires anew.
        var feeder = run.Simulation.FindObjectOfType<Feeder>()!;
        var least = int.MaxValue;
        for (var f = 0; f < 30; f++)
        {
            run.Step();
            least = Math.Min(least, feeder.InFlight);
        }
        if (least < Shots) throw new InvalidOperationException($"Only {least} shots were in flight at a frame's start, not {Shots}.");
        var live = run.Simulation.FindObjectsOfType<Bullet>().Count;
        Console.WriteLine($"// {least} shots in flight at the start of every frame, {live} left at the end of the last");
        var hit = run.Simulation.FindObjectsOfType<RangeTarget>().Count(t => t.damageTaken > 0);
        if (hit < Targets / 4) throw new InvalidOperationException($"Only {hit} targets were hit; the hall is not a firefight.");
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public int Frame()
    {
        run.Step();
        return run.Simulation.ObjectCount;
    }

    private static void Wall(Simulation sim, float x, float y, float w, float h)
    {
        var wall = sim.CreateObject("Wall");
        wall.Tag = "Walls";
        wall.Layer = Layers.NameToLayer("Walls");
        wall.Transform.Position = new Vector3(x, y, 0f);
        wall.AddComponent<Quarrow.Engine.Physics.BoxCollider>().Size = new Vector2(w, h);
    }
}
