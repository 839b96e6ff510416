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
        run.Step(1);
        var mesh = numbers[0].GetComponent<TextMesh>()!;
        Assert.Equal(("PlayerText", 2), (mesh.SortingLayerName, mesh.SortingOrder));
        run.Step(14); // 0.5 s
        Assert.All(numbers, n => Assert.False(n.IsDestroyed));
        run.Step(16); // past 1 s
        Assert.All(numbers, n => Assert.True(n.IsDestroyed));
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
        run.Step(frame - 1);
        Assert.False(o!.IsDestroyed);
        run.Step(1);
        Assert.True(o.IsDestroyed);
    }
}
