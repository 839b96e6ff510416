/*
 * Sets up a scene once and then drives it through Frame, which is both the warm-up and the
 * measured method. Setup turns the two JSON texts into animator controllers, one shared by the
 * characters and one by the sliding bars, loads the scene and puts a finger down. Each Frame moves
 * that finger, steps the simulation so that Walking and the animators run, and then gathers
 * renderers and graphics. Gathering comes last so that the lists reflect the state the step has
 * just produced.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Content;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Bench;

/// <summary>
/// One 1/30 s frame of a busy level's presentation: 200 walking characters with sprite-frame animators, property
/// curves, events and trails; a 1920 x 1080 canvas of 60 elements, 20 of them sliding in real time; a finger dragging
/// on the interface; both drawing lists gathered as the program does each frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PresentationBenchmark
{
    /// <summary>
    /// Speed switches between Idle and Walk at 0.1, and Walking feeds it either 0 or 6. The walk
    /// clip's four pictures at 12 a second last a third of a second, which its curve's last key at
    /// 0.33 matches. The event's operation must keep the name of Walking's Dust method.
    /// </summary>
    private const string Walker = """
    {
      "parameters": [ { "name": "Speed", "type": "float" }, { "name": "didDie", "type": "trigger" } ],
      "states": [
        { "name": "Idle", "clip": "idle", "transitions": [ { "to": "Walk", "conditions": [ { "float": "Speed", "greater": 0.1 } ] } ] },
        { "name": "Walk", "clip": "walk", "transitions": [ { "to": "Idle", "conditions": [ { "float": "Speed", "less": 0.1 } ] } ] },
        { "name": "Dead", "clip": "idle" }
      ],
      "anyState": [ { "to": "Dead", "conditions": [ { "trigger": "didDie" } ] } ],
      "clips": {
        "idle": { "loop": true, "frameRate": 4, "frames": [ "a", "b" ] },
        "walk": { "loop": true, "frameRate": 12, "frames": [ "a", "b", "c", "d" ], "events": [ { "time": 0.1, "operation": "Dust" } ],
                  "curves": [ { "component": "SpriteRenderer", "property": "Color.a", "keys": [ [0, 1], [0.15, 0.8], [0.33, 1] ] } ] }
      }
    }
    """;

    /// <summary>
    /// Each bar slides from 300 to 500 and back every two seconds while its fill grows from 0 to 1.
    /// Only y is animated, so the x given in Setup stays.
    /// </summary>
    private const string Panel = """
    {
      "states": [ { "name": "Slide", "clip": "slide" } ],
      "clips": { "slide": { "loop": true, "curves": [
        { "component": "RectTransform", "property": "AnchoredPosition.y", "keys": [ [0, 300], [1, 500], [2, 300] ] },
        { "component": "Image", "property": "FillAmount", "keys": [ [0, 0], [2, 1] ] } ] } }
    }
    """;

    private Simulation sim = null!;
    private InterfaceSystem ui = null!;
    private Display display = null!;
    private readonly List<Renderer> renderers = new();
    private readonly List<Graphic> graphics = new();
    private int frame;

    public sealed class Walking : Component
    {
        public float Phase;
        protected override void OnFrame()
        {
            var t = (float)Time.Time + Phase;
            Transform.LocalPosition = new Vector3(MathF.Cos(t) * 8f, MathF.Sin(t) * 8f, 0f);
            // The sign of the sine flips about every 10.5 s. With phases spread over 0 to 19.9,
            // nearly a full period of 21 s, about half the characters walk at any moment while
            // individual ones keep changing state.
            GetComponent<Animator>()!.SetFloat("Speed", MathF.Sin(t * 0.3f) > 0f ? 6f : 0f);
        }

        /// <summary>
        /// Receives the walk clip's event; being empty, it adds no work of its own to the frame.
        /// </summary>
        public void Dust() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        var sprites = new Dictionary<string, Sprite>();
        foreach (var n in new[] { "a", "b", "c", "d" }) sprites[n] = new Sprite(n, 16, 24);
        // The last argument finds a clip's pictures by name and gives null for an unknown one. The
        // panel controller has no pictures and needs no such lookup.
        var walker = AnimatorControllerLoader.FromJson(Walker, "walker", n => sprites.GetValueOrDefault(n));
        var panel = AnimatorControllerLoader.FromJson(Panel, "panel");
        sim = new Simulation(seed: 1);
        display = Display.Of(sim);
        display.SetSize(1920, 1080);
        // Defined before the scene is built, since the characters name PlayerAndEnemy as their
        // layer there.
        display.SortingLayers.Define(new[] { "WorldObjects", "PlayerAndEnemy", "PlayerText" });
        ui = InterfaceSystem.Of(sim);
        sim.Scenes.Register("Bench", s =>
        {
            s.CreateObject("Main Camera").AddComponent<Camera>();
            for (var i = 0; i < 200; i++)
            {
                var o = s.CreateObject("enemy");
                var r = o.AddComponent<SpriteRenderer>();
                r.SortingLayerName = "PlayerAndEnemy";
                // Orders 0 to 15 are shared by 12 or 13 characters each, so the drawing order has
                // many ties to settle.
                r.SortingOrder = i % 16;
                o.AddComponent<Walking>().Phase = i * 0.1f;
                o.AddComponent<Animator>().Controller = walker;
                o.AddComponent<TrailRenderer>();
            }
            var canvas = s.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            // Each of the 20 bars carries two items, which makes the 60 elements.
            for (var i = 0; i < 20; i++)
            {
                var bar = s.CreateObject("bar", canvas.Transform);
                var rt = bar.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(80, 40);
                rt.AnchoredPosition = new Vector2(-900 + i * 90, 300);
                bar.AddComponent<Image>();
                var anim = bar.AddComponent<Animator>();
                anim.Controller = panel;
                anim.UpdateMode = AnimatorUpdateMode.RealTime;
                for (var j = 0; j < 2; j++)
                {
                    var child = s.CreateObject("item", bar.Transform);
                    child.AddComponent<RectTransform>().SizeDelta = new Vector2(30, 30);
                    child.AddComponent<Button>();
                    child.AddComponent<Image>();
                }
            }
        });
        sim.Scenes.LoadNow("Bench");
        // Needs the loaded canvas, and is never followed by a release, so every later PointerMove
        // is part of one long drag.
        ui.PointerDown(0, new Vector2(300, 300));
        // Two simulated seconds, one full pass of the panel clip's length, so first-use work is
        // done before measuring.
        for (var i = 0; i < 60; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        frame++;
        // Both remainders change every frame, so the finger never rests: frame 61 puts it at (311,
        // 301). The path repeats after 150 frames.
        ui.PointerMove(0, new Vector2(300 + frame % 50, 300 + frame % 30));
        sim.Step(1f / 30f);
        display.CollectInDrawingOrder(renderers);
        ui.CollectInDrawingOrder(graphics);
    }
}
