/*
 * Puts one workload on two worlds so that their frame costs can be compared. Setup fills the ray
 * and probe arrays that both sides read, builds each world from the same Place values, then warms
 * both up and checks the trigger pairs. After that each benchmark advances only its own world: the
 * engine side works through SpringBody and ProbeRunner inside the simulation's step, the bare side
 * through plain loops and two callbacks in BareFrame. Radii, ranges and layer rules are written
 * once per side, so a change to one must be repeated in the other to keep the loads equal.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Quarrow.Engine;
using Quarrow.Engine.Physics;
using PTransform = nkast.Aether.Physics2D.Common.Transform;
using PVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame (one or two 0.02 s physics steps) of 300 dynamic bodies on springs, 100 of them trigger bodies that
/// stay inside a static box each (100 touching trigger pairs), with 50 ray casts and 50 circle overlaps per frame:
/// once through the engine's physics world and frame loop, once on a bare library world doing the same steps and
/// queries (the baseline). The bare world sends no trigger callbacks and has no transforms to keep up; its triggers
/// are the library's own sensors.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsFrameBenchmark
{
    private const int Bodies = 300;
    private const int TriggerBodies = 100;
    private const int Queries = 50;
    private const float Spacing = 2.5f;
    /// <summary>
    /// With the bare bodies' mass of 1 and start speed of 2, a body swings about 2 / sqrt(20) =
    /// 0.45 from home. Adding its 0.3 radius gives 0.75, which is inside the wall box's half-width
    /// of 0.9 and under half the 2.5 spacing, so trigger pairs keep touching and neighbours do not
    /// meet.
    /// </summary>
    private const float Spring = 20f;
    private const int ActorLayer = 1;
    private const int BulletLayer = 2;
    private const int WallLayer = 3;
    /// <summary>
    /// Bits 1 and 3, 2 + 8 = 10: the queries see actors and walls and pass over the trigger bodies
    /// on layer 2.
    /// </summary>
    private const int QueryMask = (1 << ActorLayer) | (1 << WallLayer);

    private static readonly Vector2[] RayFrom = new Vector2[Queries];
    private static readonly Vector2[] RayDir = new Vector2[Queries];
    private static readonly Vector2[] Probe = new Vector2[Queries];

    private Simulation sim = null!;
    private ProbeRunner probes = null!;

    private World bare = null!;
    private readonly List<Body> bareBodies = new();
    private readonly List<PVec> bareHomes = new();
    private double bareAccumulator;
    private readonly List<Fixture> bareFound = new();
    private readonly CircleShape bareProbe = new(1f, 0f);
    private PTransform bareProbeTransform;
    /// <summary>
    /// Both callbacks are kept in fields because turning a method into a delegate at each call
    /// would allocate, and the measured frame would include it.
    /// </summary>
    private QueryReportFixtureDelegate bareOverlap = null!;
    private RayCastReportFixtureDelegate bareRay = null!;
    private Fixture? bareBest;
    private float bareBestFraction;

    /// <summary>
    /// Running total of the bare world's query hits, never reset; ProbeRunner counts the engine's
    /// separately.
    /// </summary>
    public int Hits;

    /// <summary>Pulls its body back toward where it started, every physics step.</summary>
    public sealed class SpringBody : Component
    {
        public Vector2 Home;
        private RigidBody body = null!;
        /// <summary>
        /// Looked up once, so the RigidBody must already be on the object by its first frame.
        /// </summary>
        protected override void OnFirstFrame() => body = GetComponent<RigidBody>()!;
        protected override void OnPhysicsStep() => body.AddForce((Home - body.Position) * Spring);
    }

    /// <summary>Runs the frame's queries, as aiming and sight components would.</summary>
    public sealed class ProbeRunner : Component
    {
        public int Hits;
        private readonly List<Collider> found = new();

        protected override void OnFrame()
        {
            var physics = this.Physics();
            for (var i = 0; i < Queries; i++)
            {
                if (physics.Raycast(RayFrom[i], RayDir[i], 10f, QueryMask, out _)) Hits++;
                Hits += physics.OverlapCircle(Probe[i], 1.5f, QueryMask, found);
            }
        }
    }

    /// <summary>Counts trigger callbacks, so the record's stays have a receiver.</summary>
    public sealed class TriggerCounter : Component
    {
        public int Stays;
        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Gives body i its start on a grid of 20 columns and a velocity of length 2 whose angle turns
    /// 0.7 radians per index. Body 45 is in column 5, row 2 (integer division), so its home is
    /// (12.5, 5). Both worlds call this, which is what makes their bodies start alike.
    /// </summary>
    private static (Vector2 Home, Vector2 Velocity) Place(int i)
    {
        var home = new Vector2(i % 20 * Spacing, i / 20 * Spacing);
        var (s, c) = MathF.SinCos(i * 0.7f);
        return (home, new Vector2(c, s) * 2f);
    }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same rays and probes in every run. Their ranges cover the body
        // grid, which spans 47.5 by 35.
        var rng = new Quarrow.Engine.Rng(7);
        for (var i = 0; i < Queries; i++)
        {
            RayFrom[i] = new Vector2(rng.Range(0f, 50f), rng.Range(0f, 37f));
            var a = rng.Range(0f, MathF.Tau);
            RayDir[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Probe[i] = new Vector2(rng.Range(0f, 50f), rng.Range(0f, 37f));
        }
        SetupEngine();
        SetupBare();
        for (var i = 0; i < 60; i++)
        {
            EngineFrame();
            BareFrame();
        }
        var touching = sim.Physics().TouchingPairs;
        // Stops the run if the load is not the intended one, for example when a changed spring or
        // box size lets a trigger body leave its wall.
        if (touching != TriggerBodies) throw new InvalidOperationException($"{touching} trigger pairs touch, not {TriggerBodies}.");
    }

    private void SetupEngine()
    {
        sim = new Simulation(seed: 1);
        var matrix = new CollisionMatrix();
        // These three exclusions leave trigger bodies meeting only walls, and actors meeting only
        // each other. The category masks in SetupBare express the same rules.
        matrix.Ignore(BulletLayer, BulletLayer);
        matrix.Ignore(BulletLayer, ActorLayer);
        matrix.Ignore(ActorLayer, WallLayer);
        PhysicsWorld.Install(sim, matrix);
        sim.Scenes.Register("Bench", s =>
        {
            for (var i = 0; i < Bodies; i++)
            {
                var (home, velocity) = Place(i);
                var bullet = i < TriggerBodies;
                var o = s.CreateObject("b" + i);
                o.Layer = bullet ? BulletLayer : ActorLayer;
                o.Transform.Position = new Vector3(home, 0f);
                var rb = o.AddComponent<RigidBody>();
                var c = o.AddComponent<CircleCollider>();
                c.Radius = 0.3f;
                c.IsTrigger = bullet;
                o.AddComponent<SpringBody>().Home = home;
                rb.Velocity = velocity;
                // Only the first 100 bodies get a callback receiver and a wall box centred on
                // their home.
                if (!bullet) continue;
                o.AddComponent<TriggerCounter>();
                var wall = s.CreateObject("w" + i);
                wall.Layer = WallLayer;
                wall.Transform.Position = new Vector3(home, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector2(1.8f, 1.8f);
            }
            probes = s.CreateObject("probes").AddComponent<ProbeRunner>();
        });
        sim.Scenes.LoadNow("Bench");
    }

    private void SetupBare()
    {
        // The engine's world switches the library's continuous pass off, process-wide; the bare world runs the same way.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        bare = new World(PVec.Zero);
        bareOverlap = BareOverlapCandidate;
        bareRay = BareRayHit;
        for (var i = 0; i < Bodies; i++)
        {
            var (home, velocity) = Place(i);
            var bullet = i < TriggerBodies;
            var p = new PVec(home.X, home.Y);
            var body = bare.CreateBody(p, 0f, BodyType.Dynamic);
            // A body put to sleep would drop out of the step and lighten the load.
            body.SleepingAllowed = false;
            var f = body.CreateCircle(0.3f, 1f);
            f.IsSensor = bullet;
            f.CollisionCategories = (Category)(1 << (bullet ? BulletLayer : ActorLayer));
            // A trigger body accepts only walls; an actor accepts everything except trigger bodies
            // and walls.
            f.CollidesWith = bullet ? (Category)(1 << WallLayer) : (Category)~((1 << BulletLayer) | (1 << WallLayer));
            // Set after the fixture is created, because adding it works the mass out from density:
            // about 0.28 for this circle, which would widen the swing.
            body.Mass = 1f;
            body.LinearVelocity = new PVec(velocity.X, velocity.Y);
            // The two lists share an index, which BareFrame uses to pair a body with its home.
            // Walls are in neither, so no spring force is applied to them.
            bareBodies.Add(body);
            bareHomes.Add(p);
            if (!bullet) continue;
            var wall = bare.CreateBody(p, 0f, BodyType.Static);
            var wf = wall.CreateRectangle(1.8f, 1.8f, 1f, PVec.Zero);
            wf.CollisionCategories = (Category)(1 << WallLayer);
            wf.CollidesWith = (Category)(1 << BulletLayer);
        }
    }

    private void EngineFrame() => sim.Step(1f / 30f);

    private void BareFrame()
    {
        // The same accumulator as the engine's clock: 1/30 s frames take one or two 0.02 s steps.
        bareAccumulator += 1f / 30f;
        // Three frames take 1, 2 and 2 steps: 0.0333 leaves 0.0133, then 0.0467 leaves 0.0067,
        // then 0.04 leaves about nothing. The 1e-7 lets a step run when rounding leaves the sum a
        // hair short of 0.02.
        while (bareAccumulator + 1e-7 >= 0.02f)
        {
            bareAccumulator -= 0.02f;
            for (var i = 0; i < bareBodies.Count; i++)
            {
                var b = bareBodies[i];
                // Worked out again before each step, since the previous step moved the body.
                b.ApplyForce((bareHomes[i] - b.Position) * Spring);
            }
            bare.Step(0.02f);
        }
        // A step taken through the tolerance can leave a tiny negative rest, which must not carry
        // into the next frame.
        if (bareAccumulator < 0) bareAccumulator = 0;
        for (var i = 0; i < Queries; i++)
        {
            var from = new PVec(RayFrom[i].X, RayFrom[i].Y);
            var to = from + new PVec(RayDir[i].X, RayDir[i].Y) * 10f;
            // BareRayHit compares against these two, so they must be cleared for each ray or an
            // earlier ray's hit would count again.
            bareBest = null;
            bareBestFraction = 1f;
            bare.RayCast(bareRay, from, to);
            if (bareBest != null) Hits++;
            bareFound.Clear();
            var c = new PVec(Probe[i].X, Probe[i].Y);
            bareProbe.Radius = 1.5f;
            bareProbeTransform = new PTransform(c, 0f);
            // The square around the probe circle, which only narrows the search;
            // BareOverlapCandidate makes the exact test.
            var box = new AABB(c - new PVec(1.5f, 1.5f), c + new PVec(1.5f, 1.5f));
            bare.QueryAABB(bareOverlap, ref box);
            Hits += bareFound.Count;
        }
    }

    private bool BareOverlapCandidate(Fixture f)
    {
        // Returning true means "go on with the next candidate", so a fixture outside the mask is
        // skipped without ending the query.
        if (((int)f.CollisionCategories & QueryMask) == 0) return true;
        f.Body.GetTransform(out PTransform xf);
        if (Collision.TestOverlap(bareProbe, 0, f.Shape, 0, ref bareProbeTransform, ref xf)) bareFound.Add(f);
        return true;
    }

    private float BareRayHit(Fixture f, PVec point, PVec normal, float fraction)
    {
        // A return of -1 tells the library to ignore this fixture and carry on with the ray at its
        // present length.
        if (((int)f.CollisionCategories & QueryMask) == 0) return -1f;
        // Hits do not arrive nearest first, so the smallest fraction is kept. The null test admits
        // a first hit at exactly 1, which is not below the starting fraction of 1.
        if (fraction < bareBestFraction || bareBest == null)
        {
            bareBest = f;
            bareBestFraction = fraction;
        }
        // Cuts the ray off at this hit, so fixtures farther away need not be reported.
        return fraction;
    }

    [Benchmark(Baseline = true)]
    public void BareWorldFrame() => BareFrame();

    [Benchmark]
    public void EngineFrameWithPhysics() => EngineFrame();
}
