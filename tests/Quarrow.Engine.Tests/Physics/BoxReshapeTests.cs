/*
 * Checks that a box shape changed in place behaves like one built from nothing. The first test
 * compares the geometry of Reshape with that of BuildShape over 500 generated boxes; the second
 * stretches a trigger box in a running simulation and checks which lengths touch a target.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

public class BoxReshapeTests
{
    [Fact]
    public void A_box_given_new_corners_in_place_equals_the_one_the_library_builds()
    {
        // The fixed seed makes each run draw the same boxes, so a failure can be repeated.
        var rng = new System.Random(7);
        float Next(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var box = new BoxCollider();
        // One shape is reused for the whole loop, so anything Reshape failed to overwrite would
        // carry over from the previous box and show up.
        var kept = (PolygonShape)box.BuildShape(Vector2.Zero, 0f, Vector2.One);
        for (var i = 0; i < 500; i++)
        {
            box.Size = new Vector2(Next(0f, 6f), Next(0f, 3f));
            box.Offset = new Vector2(Next(-2f, 2f), Next(-2f, 2f));
            var centre = new Vector2(Next(-50f, 50f), Next(-50f, 50f));
            // Quarter turns and mirrored scales give ties between corners for the rightmost; the rest are anywhere.
            var rotation = i % 4 == 0 ? MathF.PI / 2f * (i % 3) : Next(-7f, 7f);
            // Each fifth box is flattened to zero height, so the degenerate case has to match too.
            var scale = new Vector2(Next(-3f, 3f), i % 5 == 0 ? 0f : Next(-3f, 3f));
            var built = (PolygonShape)box.BuildShape(centre, rotation, scale);
            box.Reshape(kept, centre, rotation, scale);
            Assert.Equal(built.Vertices, kept.Vertices);
            Assert.Equal(built.Normals, kept.Normals);
            Assert.Equal(built.MassData, kept.MassData);
        }
    }

    [Fact]
    public void A_stretched_trigger_box_touches_as_it_did_when_it_was_built_anew()
    {
        using var run = new HeadlessRunner();
        run.Load("T", _ => { });
        var sim = run.Simulation;
        var physics = sim.Physics();
        var beam = sim.CreateObject("beam");
        beam.AddComponent<RigidBody>().Kind = BodyKind.Kinematic;
        var ray = beam.AddComponent<BoxCollider>();
        ray.IsTrigger = true;
        ray.Offset = new Vector2(0.5f, 0f);
        var target = sim.CreateObject("target");
        target.Transform.Position = new Vector3(4.5f, 0f, 0f);
        var hit = target.AddComponent<CircleCollider>();
        hit.Radius = 0.25f;
        // The target's near edge is at 4.5 - 0.25 = 4.25, so a ray of 3 falls short and 4.3 just
        // reaches it. The final 2 checks that shrinking ends the touch.
        foreach (var (length, touching) in new[] { (1f, false), (3f, false), (4.3f, true), (6f, true), (2f, false) })
        {
            beam.Transform.LocalScale = new Vector3(length, 1f, 1f);
            run.Step();
            Assert.Equal(touching, physics.AreTouching(ray, hit));
        }
    }
}
