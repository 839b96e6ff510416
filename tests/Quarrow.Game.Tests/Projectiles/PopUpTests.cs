/*
 * Drives floating damage numbers and timed objects through a headless run, counting frames to
 * check when they go and where they stand. Templates are spawned, or objects created, inside the
 * load callback, and the checks follow after stepping. The frame counts rest on 30 frames a
 * second: a life of 0.1 s ends in frame 3 and one of 1 s in frame 30.
 */
using Quarrow.Engine;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Projectiles;

namespace Quarrow.Game.Tests.Projectiles;

public class PopUpTests
{
    [Fact]
    public void A_floating_number_is_drawn_over_the_scene_and_goes_within_its_time_bounds()
    {
        using var run = new HeadlessRunner(seed: 4);
        var numbers = new List<GameObject>();
        run.Load("T", sim =>
        {
            var t = new GameObject("hit");
            t.AddComponent<TextMesh>();
            var h = t.AddComponent<HitPointText>();
            h.minDestroyTime = 0.5f;
            h.maxDestroyTime = 1f;
            for (var i = 0; i < 10; i++) numbers.Add(sim.Spawn(t));
        });
        // The template sets no sorting, so the layer and order read after this frame come from the
        // number's own component.
        run.Step(1);
        var mesh = numbers[0].GetComponent<TextMesh>()!;
        Assert.Equal(("PlayerText", 2), (mesh.SortingLayerName, mesh.SortingOrder));
        run.Step(14); // 0.5 s
        Assert.All(numbers, n => Assert.False(n.IsDestroyed));
        run.Step(16); // past 1 s
        Assert.All(numbers, n => Assert.True(n.IsDestroyed));
    }

    [Fact]
    public void Numbers_made_together_at_one_place_stand_apart_and_a_later_one_starts_at_the_place_again()
    {
        using var run = new HeadlessRunner(seed: 4);
        var t = new GameObject("hit");
        t.AddComponent<TextMesh>();
        var h = t.AddComponent<HitPointText>();
        // Equal bounds fix the life at 2 s. The later number comes after 21 frames, or 0.7 s, so
        // the first burst is still alive then and cannot be what pushes it aside.
        h.minDestroyTime = h.maxDestroyTime = 2f;
        var at = new System.Numerics.Vector3(3f, 4f, 0f);
        var burst = new List<GameObject>();
        run.Load("T", sim =>
        {
            for (var i = 0; i < 4; i++) burst.Add(sim.Spawn(t, at, 0f));
            // Another place piles on its own.
            burst.Add(sim.Spawn(t, at + new System.Numerics.Vector3(5f, 0f, 0f), 0f));
        });
        run.Step(1);
        var places = burst.Take(4).Select(n => n.Transform.Position).ToList();
        // Compares each pair once, six pairs for four numbers, because two that are not neighbours
        // in the list could also overlap.
        for (var a = 0; a < places.Count; a++)
        {
            for (var b = a + 1; b < places.Count; b++)
            {
                Assert.True(System.Numerics.Vector3.Distance(places[a], places[b]) >= HitPointText.SideStep, $"numbers {a} and {b} overlap");
            }
        }
        Assert.Equal(at, places[0]);
        Assert.Equal(at + new System.Numerics.Vector3(5f, 0f, 0f), burst[4].Transform.Position);

        run.Step(20);
        var later = run.Simulation.Spawn(t, at, 0f);
        run.Step(1);
        Assert.Equal(at, later.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.1f, 3)]
    [InlineData(1f, 30)]
    public void An_object_with_a_life_time_goes_in_the_frame_it_runs_out(float life, int frame)
    {
        using var run = new HeadlessRunner();
        GameObject? o = null;
        run.Load("T", sim =>
        {
            o = sim.CreateObject("puff");
            o.AddComponent<DestroyOverTime>().lifeTime = life;
        });
        // For a life of 0 the row gives frame 1, so no frame is asked for here and the object must
        // still exist before its first one.
        run.Step(frame - 1);
        Assert.False(o!.IsDestroyed);
        run.Step(1);
        Assert.True(o.IsDestroyed);
    }
}
