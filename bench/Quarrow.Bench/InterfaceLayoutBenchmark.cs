using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Bench;

/// <summary>
/// Laying out a level's whole interface once (the frame does it three times): a 1920 x 1080 canvas with eight panels,
/// each six levels deep, 336 rectangles in all, with stretched and fixed anchors; and one press hit-tested against it.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class InterfaceLayoutBenchmark
{
    private InterfaceSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        var sim = new Simulation(seed: 1);
        Display.Of(sim).SetSize(1600, 900);
        ui = InterfaceSystem.Of(sim);
        sim.Scenes.Register("Bench", s =>
        {
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            for (var p = 0; p < 8; p++)
            {
                var parent = canvas;
                for (var depth = 0; depth < 6; depth++)
                {
                    for (var k = 0; k < 6; k++)
                    {
                        var o = s.CreateObject("e", parent.Transform);
                        var r = o.AddComponent<RectTransform>();
                        r.AnchorMin = new Vector2(0.1f, 0.1f);
                        r.AnchorMax = k % 2 == 0 ? new Vector2(0.9f, 0.9f) : new Vector2(0.1f, 0.1f);
                        r.SizeDelta = new Vector2(20, 20);
                        r.AnchoredPosition = new Vector2(k * 5, depth * 3);
                        o.AddComponent<Image>();
                        if (k == 0) parent = o;
                    }
                }
            }
        });
        sim.Scenes.LoadNow("Bench");
    }

    [Benchmark]
    public void LayoutAll() => ui.LayoutAll();

    [Benchmark]
    public GameObject? HitTest() => ui.HitTest(new Vector2(800, 450));
}
