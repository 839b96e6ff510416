using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Physics;

namespace Quarrow.Engine.Tests.Physics;

/// <summary>
/// Colliders of free bodies (shots) are filed in a grid built again after every step rather than in a tree. A crowd of
/// shots flies over many cells while some go and others come between the steps, one grows over a wide area and one
/// turns solid for a while; circles, rays and a wall's trigger search must find exactly the shots whose shapes they meet.
/// </summary>
public class FreeColliderGridTests
{
    private const float ShotRadius = 0.3f;

    [Fact]
    public void Searches_find_exactly_the_free_colliders_they_meet_as_shots_fly_come_and_go()
    {
        var random = new Random(7);
        var shots = new List<RigidBody>();
        var made = new List<CircleCollider>();
        BoxCollider wall = null!;
        RigidBody blast = null!;
        Simulation sim = null!;
        using var run = Build.Scene(s =>
        {
            sim = s;
            wall = Build.Box(Build.Object(s, "wall", 0f, 0f), 1f, 30f);
            var b = Build.Object(s, "blast", 20f, 20f);
            blast = Build.Body(b);
            // Far wider than the grid bins one by one.
            Build.Circle(b, 9f, trigger: true);
        });
        RigidBody Shot()
        {
            var o = Build.Object(sim, "shot", random.NextSingle() * 60f - 30f, random.NextSingle() * 60f - 30f);
            // Made whole before it is switched on, so it is a free body's trigger from its first moment.
            o.SetActive(false);
            var rb = Build.Body(o);
            made.Add(Build.Circle(o, ShotRadius, trigger: true));
            o.SetActive(true);
            rb.Velocity = new Vector2(random.NextSingle() * 30f - 15f, random.NextSingle() * 30f - 15f);
            shots.Add(rb);
            return rb;
        }
        for (var i = 0; i < 150; i++) Shot();
        var physics = run.Simulation.Physics();
        CircleCollider? solid = null;
        for (var frame = 0; frame < 40; frame++)
        {
            run.Step(1);
            Assert.All(made.Where(c => c.IsSimulated), c => Assert.Equal(Overlaps(c.AttachedBody!, wall), physics.AreTouching(c, wall)));
            // Some go and some come between two steps: the searches see both at once.
            for (var i = 0; i < 6; i++)
            {
                var k = random.Next(shots.Count);
                sim.Destroy(shots[k].GameObject);
                shots.RemoveAt(k);
                Shot();
            }
            if (frame == 10) solid = Build.Circle(shots[0].GameObject, 0.1f);
            if (frame == 25) solid!.Enabled = false;
            for (var probe = 0; probe < 5; probe++)
            {
                var centre = new Vector2(random.NextSingle() * 60f - 30f, random.NextSingle() * 60f - 30f);
                var radius = random.NextSingle() * 6f;
                var found = new List<Collider>();
                physics.OverlapCircle(centre, radius, PhysicsWorld.AllLayers, found);
                var live = made.Where(c => c.IsSimulated).ToList();
                var expected = live.Where(c => Vector2.Distance(c.AttachedBody!.Position, centre) <= radius + ShotRadius).Cast<Collider>().ToHashSet();
                var got = found.Where(c => c.GameObject.Name == "shot" && c.IsTrigger).ToHashSet();
                Assert.True(expected.SetEquals(got), $"frame {frame}, circle {probe}");
                Assert.Equal(Vector2.Distance(blast.Position, centre) <= radius + 9f, found.Any(c => c.GameObject.Name == "blast"));

                var direction = Vector2.Normalize(new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f));
                var hits = new List<RaycastHit>();
                physics.RaycastAll(centre, direction, 40f, PhysicsWorld.AllLayers, hits);
                var crossed = live.Count(c => Crosses(centre, direction, 40f, c.AttachedBody!.Position, ShotRadius));
                Assert.Equal(crossed, hits.Count(h => h.Collider.GameObject.Name == "shot" && h.Collider.IsTrigger));
            }
        }
    }

    private static bool Overlaps(RigidBody shot, BoxCollider wall)
    {
        // The wall: a 1 x 30 box at the origin, with the thin skin box shapes carry.
        var p = shot.Position;
        var skin = nkast.Aether.Physics2D.Settings.PolygonRadius;
        var dx = MathF.Max(0f, MathF.Abs(p.X) - 0.5f);
        var dy = MathF.Max(0f, MathF.Abs(p.Y) - 15f);
        return dx * dx + dy * dy <= (ShotRadius + skin) * (ShotRadius + skin);
    }

    /// <summary>A ray meets a circle it starts outside of and passes within the radius of, within its length.</summary>
    private static bool Crosses(Vector2 origin, Vector2 direction, float length, Vector2 centre, float radius)
    {
        var to = centre - origin;
        if (to.LengthSquared() <= radius * radius) return false;
        var along = Vector2.Dot(to, direction);
        if (along < 0f) return false;
        var miss = to.LengthSquared() - along * along;
        if (miss > radius * radius) return false;
        return along - MathF.Sqrt(radius * radius - miss) <= length;
    }
}
