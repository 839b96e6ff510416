/*
 * Checks that a busy scene, once warmed up, allocates no managed memory on the test's thread. The
 * scene has forty animated, trailing enemies with text, ten animated buttons and a joystick, while
 * a hook before each frame feeds in pointer and navigation input. The Frames helper steps the
 * simulation and collects both draw lists; it runs once to warm up and once between two readings
 * of the allocation counter. Counters for clicks, dust events and drags then prove that the work
 * really took place.
 */
using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;
using Quarrow.Engine.Tests.Animation;
using Quarrow.Engine.Tests.Interface;

namespace Quarrow.Engine.Tests.Rendering;

public class SteadyStateTests
{
    /// <summary>
    /// Speed moves the machine between two looping states around 0.5. The walk loop lasts 4 / 12 s
    /// and fires "Dust" at 0.1 s in each pass, while its curve fades the sprite's alpha, so frames,
    /// events and curves all run.
    /// </summary>
    private const string Walker = """
    {
      "parameters": [ { "name": "Speed", "type": "float" } ],
      "states": [
        { "name": "Walk", "clip": "walk", "transitions": [ { "to": "Rest", "conditions": [ { "float": "Speed", "less": 0.5 } ] } ] },
        { "name": "Rest", "clip": "rest", "transitions": [ { "to": "Walk", "conditions": [ { "float": "Speed", "greater": 0.5 } ] } ] }
      ],
      "clips": {
        "walk": { "loop": true, "frameRate": 12, "frames": [ "walk_0", "walk_1", "walk_2", "walk_3" ], "events": [ { "time": 0.1, "operation": "Dust" } ],
                  "curves": [ { "component": "SpriteRenderer", "property": "Color.a", "keys": [ [0, 1], [0.2, 0.5], [0.33, 1] ] } ] },
        "rest": { "loop": true, "frameRate": 2, "frames": [ "walk_0" ] }
      }
    }
    """;

    /// <summary>
    /// The only state loops for a second, moving the button itself and, through the path "Fill",
    /// its child's image. The child must carry that name.
    /// </summary>
    private const string Slide = """
    {
      "states": [ { "name": "Bob", "clip": "bob" } ],
      "clips": { "bob": { "loop": true, "curves": [
        { "component": "RectTransform", "property": "AnchoredPosition.y", "keys": [ [0, 200], [0.5, 240], [1, 200] ] },
        { "path": "Fill", "component": "Image", "property": "FillAmount", "keys": [ [0, 0], [1, 1] ] } ] } }
    }
    """;

    private sealed class Wanderer : Component
    {
        public int Dusts;
        protected internal override void OnFrame()
        {
            var t = (float)Time.Time;
            Transform.LocalPosition = new Vector3(MathF.Cos(t) * 5f, MathF.Sin(t) * 5f, 0f);
            // Integer division switches the speed every 45 frames: frames 0 to 44 give 2, 45 to 89
            // give 0. Both lie clear of the 0.5 threshold, so the state changes each time.
            GetComponent<Animator>()!.SetFloat("Speed", (Time.FrameCount / 45) % 2 == 0 ? 2f : 0f);
        }

        /// <summary>
        /// Reached by name from the walk clip's event, so renaming it breaks the dust count.
        /// </summary>
        public void Dust() => Dusts++;
    }

    private sealed class DragCounter : Component, IDragHandler
    {
        public int Drags;
        public void OnDrag(PointerEvent pointer) => Drags++;
    }

    [Fact]
    public void Animating_drawing_and_pointer_handling_allocate_nothing_frame_after_frame()
    {
        using var run = new HeadlessRunner(framesPerSecond: 30);
        var walker = AnimatorFixture.Load(Walker);
        var slide = AnimatorFixture.Load(Slide);
        Button? button = null;
        var clicks = 0;
        run.Load("T", sim =>
        {
            Display.Of(sim).SortingLayers.Define(new[] { "WorldObjects", "PlayerAndEnemy", "PlayerText" });
            sim.CreateObject("Main Camera").AddComponent<Camera>();
            for (var i = 0; i < 40; i++)
            {
                var o = sim.CreateObject("enemy" + i);
                var r = o.AddComponent<SpriteRenderer>();
                r.SortingLayerName = i % 2 == 0 ? "PlayerAndEnemy" : "WorldObjects";
                // Seven orders over two layers leave many ties, which the sort must settle without
                // allocating.
                r.SortingOrder = i % 7;
                o.AddComponent<Wanderer>();
                o.AddComponent<Animator>().Controller = walker;
                o.AddComponent<TrailRenderer>();
                var text = sim.CreateObject("hp", o.Transform).AddComponent<TextMesh>();
                text.SortingLayerName = "PlayerText";
            }
            var canvas = Ui.Canvas(sim, 1280, 720);
            for (var i = 0; i < 10; i++)
            {
                var b = Ui.Button(sim, "b" + i, canvas, 100 + i * 150, 200, 120, 80);
                b.GameObject.AddComponent<Animator>().Controller = slide;
                b.GameObject.GetComponent<Animator>()!.UpdateMode = AnimatorUpdateMode.RealTime;
                Ui.Rect(sim, "Fill", b.GameObject, 0, 0, 120, 10).GameObject.AddComponent<Image>();
                // Keeps the first button, the one that gets the click listener.
                button ??= b;
            }
            button!.AddListener(() => clicks++);
            var stick = Ui.Rect(sim, "Joystick", canvas, 1500, 100, 300, 300);
            stick.GameObject.AddComponent<Image>();
            stick.GameObject.AddComponent<DragCounter>();
        });
        var ui = InterfaceSystem.Of(run.Simulation);
        var display = Display.Of(run.Simulation);
        var drawn = new List<Renderer>();
        var graphics = new List<Graphic>();
        // Lets the joystick finger be pressed once, on the first frame; it is never released, so
        // later moves count as drags.
        var down = false;
        run.BeforeFrame = frame =>
        {
            // A finger drags on the joystick every frame and a button is tapped now and then.
            ui.PointerMove(3, new Vector2(1100 + frame % 20, 150 + frame % 13));
            // Finger 5 is held for two frames. Five hundred frames hold 25 such taps, well above
            // the 5 clicks asked for.
            if (frame % 20 == 0) ui.PointerDown(5, new Vector2(85, 150));
            if (frame % 20 == 2) ui.PointerUp(5, new Vector2(85, 150));
            if (frame % 15 == 0) ui.Navigate(NavigateDirection.Right);
            if (!down)
            {
                ui.PointerDown(3, new Vector2(1100, 150));
                down = true;
            }
        };
        void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                run.Step();
                // Both lists are reused, since new ones would add the test's own allocations to
                // the measurement.
                display.CollectInDrawingOrder(drawn);
                ui.CollectInDrawingOrder(graphics);
            }
        }
        // Warm-up covers more than two full 90-frame walk and rest cycles, so buffers that grow on
        // first use have grown before the count starts.
        Frames(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        // Read before the assertions, because the message strings and lookups there may allocate
        // too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(clicks >= 5, $"{clicks} clicks");
        Assert.True(run.Find("enemy0").GetComponent<Wanderer>()!.Dusts > 10);
        Assert.True(run.Find("Canvas/Joystick").GetComponent<DragCounter>()!.Drags > 400);
        Assert.Equal(0L, allocated);
    }
}
