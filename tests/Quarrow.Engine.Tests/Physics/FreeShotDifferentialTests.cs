using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>
/// A shot whose colliders are all triggers is moved by the world itself and filed in the grid of free colliders; the
/// same shot given a solid collider on a layer that meets nothing is moved by the library and filed in a tree. Both
/// fly the same path, so every trigger callback must be the same, step by step, whichever way the shots are kept:
/// round and turned long shots, fast and slow, over walls turned every way and among walkers, meeting each other,
/// some put elsewhere by hand, some switched off and on again.
/// </summary>
public class FreeShotDifferentialTests
{
    private const int Ghost = 31;

    [Fact]
    public void Free_shots_touch_what_the_same_shots_kept_by_the_library_touch()
    {
        var free = Fly(ghosts: false);
        var kept = Fly(ghosts: true);
        Assert.True(free.Sum(f => f.Count(l => l.Contains(":enter:", StringComparison.Ordinal))) > 100);
        // Within a step the pairs may come in another order: a grid and a tree list their candidates differently.
        for (var frame = 0; frame < free.Count; frame++) Assert.True(kept[frame].SequenceEqual(free[frame]), $"frame {frame}: {string.Join(", ", kept[frame].Except(free[frame]))} | {string.Join(", ", free[frame].Except(kept[frame]))}");
    }

    private static List<List<string>> Fly(bool ghosts)
    {
        var random = new Random(11);
        var lines = new List<string>();
        var frames = new List<List<string>>();
        var shots = new List<RigidBody>();
        using var run = new HeadlessRunner(framesPerSecond: 50);
        var matrix = new CollisionMatrix();
        for (var l = 0; l < Layers.Count; l++) matrix.Set(Ghost, l, false);
        PhysicsWorld.Install(run.Simulation, matrix);
        run.Load("T", sim =>
        {
            for (var i = 0; i < 40; i++)
            {
                var w = Build.Object(sim, "wall" + i, random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f);
                w.Transform.Rotation = random.NextSingle() * 360f;
                Build.Box(w, 0.2f + random.NextSingle() * 2f, 0.2f + random.NextSingle() * 4f, trigger: i % 3 == 0);
            }
            for (var i = 0; i < 30; i++)
            {
                var e = Build.Object(sim, "walker" + i, random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f, layer: 2);
                var body = Build.Body(e);
                Build.Circle(e, 0.3f + random.NextSingle() * 0.5f);
                var a = random.NextSingle() * MathF.Tau;
                body.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 6f;
            }
            for (var i = 0; i < 120; i++)
            {
                var o = Build.Object(sim, "shot" + i, random.NextSingle() * 40f - 20f, random.NextSingle() * 40f - 20f, layer: 1);
                o.Transform.Rotation = random.NextSingle() * 360f;
                var rb = Build.Body(o);
                rb.Constraints = BodyConstraints.FreezeRotation;
                if (i % 2 == 0) Build.Circle(o, 0.1f + random.NextSingle() * 0.4f, trigger: true);
                else Build.Box(o, 0.1f + random.NextSingle() * 0.3f, 0.5f + random.NextSingle() * 2f, trigger: true);
                if (ghosts)
                {
                    var g = Build.Object(sim, "ghost", 0f, 0f, o.Transform, layer: Ghost);
                    Build.Circle(g, 0.01f);
                }
                Build.Log(o, lines, o.Name);
                var speed = i % 4 == 0 ? 90f : 3f + random.NextSingle() * 40f;
                var a = random.NextSingle() * MathF.Tau;
                rb.Velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed;
                shots.Add(rb);
            }
        });
        for (var frame = 0; frame < 60; frame++)
        {
            lines.Clear();
            run.Step(1);
            frames.Add(lines.Order(StringComparer.Ordinal).ToList());
            // Shots that fly off the field come back in, put there by hand.
            foreach (var rb in shots)
            {
                var p = rb.Position;
                if (MathF.Abs(p.X) > 22f || MathF.Abs(p.Y) > 22f) rb.Transform.Position = new Vector3(-p.X * 0.9f, -p.Y * 0.9f, 0f);
            }
            if (frame % 7 == 3) shots[frame % shots.Count].GameObject.SetActive(false);
            if (frame % 7 == 5) shots[(frame - 2) % shots.Count].GameObject.SetActive(true);
        }
        return frames;
    }
}
