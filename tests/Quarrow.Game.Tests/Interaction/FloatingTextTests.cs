using Quarrow.Engine;
using Quarrow.Engine.Content;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Rendering;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Interaction;

/// <summary>The pick-up and heal text the player's firstAidPoint template makes.</summary>
public class FloatingTextTests
{
    [Fact]
    public void A_heal_text_is_drawn_over_the_scene_and_goes_between_four_and_seven_tenths_of_a_second()
    {
        // 100 frames a second, so the life of each copy can be read to the hundredth.
        using var run = new HeadlessRunner(seed: 5, framesPerSecond: 100);
        var template = GameContent.Install(run.Simulation, ContentStore.FindDefault()).Template("templates/player/healNumber");
        var texts = new List<GameObject>();
        run.Load("T", sim =>
        {
            for (var i = 0; i < 40; i++) texts.Add(sim.Spawn(template));
        });
        run.Step(1);
        var mesh = texts[0].GetComponentInChildren<TextMesh>()!;
        Assert.Equal(("PlayerText", 2), (mesh.SortingLayerName, mesh.SortingOrder));

        var lives = new Dictionary<GameObject, int>();
        for (var frame = 2; frame <= 80; frame++)
        {
            run.Step(1);
            foreach (var t in texts)
            {
                if (t.IsDestroyed && !lives.ContainsKey(t)) lives[t] = frame;
            }
        }
        Assert.Equal(texts.Count, lives.Count);
        // Made in frame 1, gone in the frame its life ends: 0.4 s at the earliest, 0.7 s at the latest.
        Assert.All(lives.Values, f => Assert.InRange(f, 41, 72));
        // The life is drawn for each copy, not fixed.
        Assert.True(lives.Values.Distinct().Count() > 10, "the copies all went at nearly the same moment");
    }
}
