/*
 * Checks clips that animate properties and sprite frames, from the JSON curve to the value on the
 * component. Build makes a canvas with a panel, a title and an icon, and puts an animator on the
 * panel. Tests play a state or let the default one run, step whole frames, and compare values that
 * follow from the keys and the frame time. Bindings lists properties with a reader for each, and
 * its theory checks that a curve changes its own target alone. The last test ties animators to
 * interface clicks.
 */
using System.Numerics;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;
using Quarrow.Engine.Rendering;

namespace Quarrow.Engine.Tests.Animation;

public class PropertyClipTests
{
    // A panel that slides down onto the screen and back up, fading a child's text and image as it goes.
    private const string Panel = """
    {
      "defaultState": "Hidden",
      "states": [
        { "name": "Hidden" },
        { "name": "PauseBtnMoveDown", "clip": "down" },
        { "name": "PauseBtnMoveUp", "clip": "up" }
      ],
      "clips": {
        "down": { "curves": [
          { "component": "RectTransform", "property": "AnchoredPosition.y", "keys": [ [0, 600], [0.5, 0] ] },
          { "path": "Title", "component": "TextField", "property": "Color.a", "keys": [ [0, 0], [0.5, 1] ] },
          { "path": "Title/Icon", "component": "Image", "property": "FillAmount", "keys": [ [0, 0], [1, 1] ] },
          { "path": "Title/Icon", "component": "Transform", "property": "LocalScale.x", "keys": [ [0, 2], [0.5, 1] ] }
        ] },
        "up": { "curves": [
          { "component": "RectTransform", "property": "AnchoredPosition.y", "keys": [ [0, 0], [0.5, 600] ] },
          { "path": "Title/Icon", "component": "GameObject", "property": "Active", "keys": [ [0, 1], [0.2, 0] ] }
        ] }
      }
    }
    """;

    private sealed class PanelScene
    {
        public Animator Anim = null!;
        public RectTransform Rect = null!;
        public TextField Title = null!;
        public Image Icon = null!;
    }

    /// <summary>
    /// Names and nesting must match the curve paths in Panel, which start at the animator's object:
    /// "Title" is its child, "Title/Icon" its grandchild, and a curve without a path moves the
    /// panel itself. The default state has no clip, so nothing moves until a test plays a state.
    /// </summary>
    private static PanelScene Build(Simulation sim, AnimatorUpdateMode mode)
    {
        var scene = new PanelScene();
        var canvas = sim.CreateObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var panel = sim.CreateObject("Panel", canvas.Transform);
        scene.Rect = panel.AddComponent<RectTransform>();
        var title = sim.CreateObject("Title", panel.Transform);
        title.AddComponent<RectTransform>();
        scene.Title = title.AddComponent<TextField>();
        var icon = sim.CreateObject("Icon", title.Transform);
        icon.AddComponent<RectTransform>();
        scene.Icon = icon.AddComponent<Image>();
        scene.Anim = panel.AddComponent<Animator>();
        scene.Anim.Controller = AnimatorFixture.Load(Panel);
        scene.Anim.UpdateMode = mode;
        return scene;
    }

    [Fact]
    public void A_panel_slides_and_fades_by_its_curves_and_holds_the_last_values()
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        PanelScene s = null!;
        run.Load("T", sim => s = Build(sim, AnimatorUpdateMode.GameTime));
        run.Step();
        s.Anim.Play("PauseBtnMoveDown");
        run.Step();
        // One frame is 0.1 s, a fifth of the 0.5 s slide: 600 * (1 - 0.2) = 480. Alpha is a fifth
        // of the way and scale is 2 - 0.2 = 1.8, but the fill takes a whole second and is only at
        // 0.1.
        Assert.Equal(480f, s.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(0.2f, s.Title.Color.A, 3);
        Assert.Equal(0.1f, s.Icon.FillAmount, 3);
        Assert.Equal(1.8f, s.Icon.Transform.LocalScale.X, 3);
        // This reaches 1 s, the clip's last key. Position and alpha ended at 0.5 s and hold while
        // the fill goes on.
        run.Step(9);
        Assert.Equal(0f, s.Rect.AnchoredPosition.Y, 3);
        Assert.Equal(1f, s.Title.Color.A, 3);
        Assert.Equal(1f, s.Icon.FillAmount, 3);
        // Half a second past the clip's end, with no transition to leave by, the state must not
        // reset what it wrote.
        run.Step(5);
        Assert.Equal(0f, s.Rect.AnchoredPosition.Y, 3);
        // Only the alpha was animated; the colour's other channels stay.
        Assert.Equal(Color.White, s.Title.Color);

        s.Anim.Play("PauseBtnMoveUp");
        run.Step();
        // At 0.1 s the key that switches the icon off, at 0.2 s, is not reached yet; the next step
        // reaches it.
        Assert.True(s.Icon.GameObject.ActiveSelf);
        run.Step();
        Assert.False(s.Icon.GameObject.ActiveSelf);
        run.Step(6);
        // 600 anchored units are 200 screen pixels here, so the position below comes to 180 + 200
        // = 380.
        Assert.Equal(600f, s.Rect.AnchoredPosition.Y, 3);
        // The screen-pixel position follows the anchored one.
        Assert.Equal(180f + 600f / 3f, s.Rect.Position.Y, 3);
    }

    /// <summary>
    /// Six frames are 0.6 s of real time, past the key at 0.5 s, so alpha is 1. At a time scale of
    /// 0 game time stands still and the clip stays on its first key, alpha 0.
    /// </summary>
    [Theory]
    [InlineData(AnimatorUpdateMode.GameTime, 0f)]
    [InlineData(AnimatorUpdateMode.RealTime, 1f)]
    public void With_the_game_frozen_only_real_time_animators_move(AnimatorUpdateMode mode, float expectedAlpha)
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        PanelScene s = null!;
        run.Load("T", sim => s = Build(sim, mode));
        run.Simulation.Time.TimeScale = 0f;
        s.Anim.Play("PauseBtnMoveDown");
        run.Step(6);
        Assert.Equal(expectedAlpha, s.Title.Color.A, 3);
    }

    [Fact]
    public void Sprite_renderer_alpha_and_scale_and_sprite_frames_on_a_child()
    {
        const string json = """
        {
          "states": [ { "name": "Hit", "clip": "hit" } ],
          "clips": { "hit": {
            "frameRate": 4, "frames": [ "walk_0", "walk_1" ], "spritePath": "Body",
            "curves": [
              { "path": "Body", "component": "SpriteRenderer", "property": "Color.a", "keys": [ [0, 1], [0.25, 0], [0.5, 1] ] },
              { "component": "Transform", "property": "LocalScale.y", "interpolation": "constant", "keys": [ [0, 1], [0.25, -1] ] }
            ] }
          }
        }
        """;
        // A frame is 0.125 s, half the distance between keys, so the first step lands between two
        // keys and the second on one.
        using var run = new HeadlessRunner(framesPerSecond: 8);
        SpriteRenderer? body = null;
        GameObject? root = null;
        run.Load("T", sim =>
        {
            root = sim.CreateObject("HealthBar");
            body = sim.CreateObject("Body", root.Transform).AddComponent<SpriteRenderer>();
            root.AddComponent<Animator>().Controller = AnimatorFixture.Load(json);
        });
        run.Step();
        // Curves are linear unless told otherwise: halfway from 1 to 0 is 0.5. The scale curve is
        // "constant" and keeps 1 until its next key instead of passing through 0.
        Assert.Equal(0.5f, body!.Color.A, 3);
        Assert.Equal(1f, root!.Transform.LocalScale.Y);
        Assert.Equal("walk_0", body.Sprite!.Name);
        run.Step();
        Assert.Equal(0f, body.Color.A, 3);
        Assert.Equal(-1f, root.Transform.LocalScale.Y);
        Assert.Equal("walk_1", body.Sprite.Name);
        // The negative scale is on the root, yet the child's renderer is mirrored: the sign comes
        // down through the parent.
        Assert.True(body.MirrorY);
        run.Step(3);
        Assert.Equal(1f, body.Color.A, 3);
    }

    [Fact]
    public void Frames_animate_an_interface_image_and_clones_keep_their_own_parameters_and_state()
    {
        const string json = """
        {
          "parameters": [ { "name": "isOpened", "type": "bool" } ],
          "states": [
            { "name": "Closed", "transitions": [ { "to": "Open", "conditions": [ { "bool": "isOpened", "equals": true } ] } ] },
            { "name": "Open", "clip": "open" }
          ],
          "clips": { "open": { "frameRate": 10, "frames": [ "door_0", "door_1", "door_2" ] } }
        }
        """;
        var template = new GameObject("Locker");
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();
        template.AddComponent<Animator>().Controller = AnimatorFixture.Load(json);
        using var run = new HeadlessRunner(framesPerSecond: 10);
        GameObject? a = null, b = null;
        run.Load("T", sim =>
        {
            var canvas = sim.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            a = sim.Spawn(template);
            b = sim.Spawn(template);
        });
        // Only one clone's parameter is set. Its transition is taken in frame 1 at time 0, so
        // frame 3 is at 0.2 s and shows door_2.
        a!.GetComponent<Animator>()!.SetBool("isOpened", true);
        run.Step(3);
        Assert.Equal("door_2", a.GetComponent<Image>()!.Sprite!.Name);
        // Closed has no clip, so nothing has given this image a sprite.
        Assert.Null(b!.GetComponent<Image>()!.Sprite);
        Assert.Equal("Closed", b.GetComponent<Animator>()!.CurrentStateName);
        Assert.False(b.GetComponent<Animator>()!.GetBool("isOpened"));
        // The controller holds the definitions and is shared, while parameters and the current
        // state belong to each animator.
        Assert.Same(a.GetComponent<Animator>()!.Controller, b.GetComponent<Animator>()!.Controller);
    }

    /// <summary>
    /// The reader fetches the value back as a float, with Enabled as 1 or 0. The rows serve twice,
    /// as test cases and as the list of neighbours that must not change, so a new animatable
    /// property needs a row here to be covered by both.
    /// </summary>
    public static TheoryData<string, string, Func<GameObject, float>> Bindings => new()
    {
        { "Transform", "LocalPosition.x", o => o.Transform.LocalPosition.X },
        { "Transform", "LocalPosition.y", o => o.Transform.LocalPosition.Y },
        { "Transform", "LocalScale.x", o => o.Transform.LocalScale.X },
        { "Transform", "LocalScale.y", o => o.Transform.LocalScale.Y },
        { "Transform", "LocalScale.z", o => o.Transform.LocalScale.Z },
        { "Transform", "LocalRotation", o => o.Transform.LocalRotation },
        { "RectTransform", "AnchoredPosition.x", o => o.GetComponent<RectTransform>()!.AnchoredPosition.X },
        { "RectTransform", "AnchoredPosition.y", o => o.GetComponent<RectTransform>()!.AnchoredPosition.Y },
        { "RectTransform", "SizeDelta.x", o => o.GetComponent<RectTransform>()!.SizeDelta.X },
        { "RectTransform", "SizeDelta.y", o => o.GetComponent<RectTransform>()!.SizeDelta.Y },
        { "Image", "Color.r", o => o.GetComponent<Image>()!.Color.R },
        { "Image", "Color.g", o => o.GetComponent<Image>()!.Color.G },
        { "Image", "Color.b", o => o.GetComponent<Image>()!.Color.B },
        { "Image", "Color.a", o => o.GetComponent<Image>()!.Color.A },
        { "Image", "FillAmount", o => o.GetComponent<Image>()!.FillAmount },
        { "Image", "Enabled", o => o.GetComponent<Image>()!.Enabled ? 1f : 0f },
        { "TextField", "Color.a", o => o.GetComponent<TextField>()!.Color.A },
        { "SpriteRenderer", "Color.g", o => o.GetComponent<SpriteRenderer>()!.Color.G },
        { "SpriteRenderer", "Enabled", o => o.GetComponent<SpriteRenderer>()!.Enabled ? 1f : 0f },
        { "TextMesh", "Color.b", o => o.GetComponent<TextMesh>()!.Color.B },
        { "BoxCollider", "Enabled", o => o.GetComponent<Quarrow.Engine.Physics.BoxCollider>()!.Enabled ? 1f : 0f },
        { "CircleCollider", "Enabled", o => o.GetComponent<Quarrow.Engine.Physics.CircleCollider>()!.Enabled ? 1f : 0f },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Each_animatable_property_reaches_its_own_value(string component, string property, Func<GameObject, float> read)
    {
        // Both keys hold 0.25, so the expected value does not depend on the frame length.
        var json = $$"""
        {
          "states": [ { "name": "S", "clip": "c" } ],
          "clips": { "c": { "curves": [ { "path": "Target", "component": "{{component}}", "property": "{{property}}", "keys": [ [0, 0.25], [1, 0.25] ] } ] } }
        }
        """;
        using var run = new HeadlessRunner();
        GameObject? target = null;
        run.Load("T", sim =>
        {
            var canvas = sim.CreateObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var root = sim.CreateObject("Root", canvas.Transform);
            root.AddComponent<RectTransform>();
            // The target needs all the component types named in Bindings, because the readers of
            // all rows run on it, not just the tested one.
            target = sim.CreateObject("Target", root.Transform);
            target.AddComponent<RectTransform>();
            target.AddComponent<Image>();
            target.AddComponent<TextField>();
            target.AddComponent<SpriteRenderer>();
            target.AddComponent<TextMesh>();
            target.AddComponent<Quarrow.Engine.Physics.BoxCollider>();
            target.AddComponent<Quarrow.Engine.Physics.CircleCollider>();
            root.AddComponent<Animator>().Controller = AnimatorFixture.Load(json);
        });
        static string Key(object?[] row) => (string)row[0]! + "." + (string)row[1]!;
        static bool Placement(string key) => key.Contains("Position", StringComparison.Ordinal);
        // The snapshot has to come before the step whose effect is compared with it.
        var before = Bindings.ToDictionary(Key, row => ((Func<GameObject, float>)row[2]!)(target!));
        run.Step();
        // Enabled is a bool and 0.25 counts as false, so it reads back as 0.
        var expected = property == "Enabled" ? 0f : 0.25f;
        Assert.Equal(expected, read(target!), 4);
        // Everything else keeps its value: no curve writes into a neighbour. (A rectangle's anchored position and its
        // transform's position are one place seen two ways.)
        var own = component + "." + property;
        foreach (var row in Bindings)
        {
            var key = Key(row);
            // For LocalPosition.x this skips its own key and the other three position keys. Size,
            // scale, colour and the rest must be exactly equal to the snapshot.
            if (key == own || (Placement(key) && Placement(own))) continue;
            Assert.True(before[key] == ((Func<GameObject, float>)row[2]!)(target!), $"{own} changed {key}");
        }
    }

    /// <summary>
    /// Both orders are run because the result must not depend on whether an animator or a canvas
    /// was made first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_state_a_button_plays_shows_in_the_frame_of_the_click(bool animatorFirst)
    {
        using var run = new HeadlessRunner(framesPerSecond: 10);
        PanelScene? s = null;
        Button? button = null;
        run.Load("T", sim =>
        {
            // A world object with an animator may be the first thing a scene makes.
            if (animatorFirst) sim.CreateObject("Torch").AddComponent<Animator>().Controller = AnimatorFixture.Load(Panel);
            var menu = sim.CreateObject("Menu");
            menu.AddComponent<RectTransform>();
            menu.AddComponent<Canvas>().SortingOrder = 10;
            var b = sim.CreateObject("Open", menu.Transform);
            // Large enough to cover (320, 180), the point pressed below.
            b.AddComponent<RectTransform>().SizeDelta = new Vector2(2000, 2000);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
            s = Build(sim, AnimatorUpdateMode.RealTime);
        });
        run.Step();
        button!.AddListener(() => s!.Anim.Play("PauseBtnMoveDown"));
        var ui = InterfaceSystem.Of(run.Simulation);
        // Press and release both come before the next step, so that one step has to show the
        // click's result.
        ui.PointerDown(0, new Vector2(320, 180));
        ui.PointerUp(0, new Vector2(320, 180));
        run.Step();
        Assert.Equal("PauseBtnMoveDown", s!.Anim.CurrentStateName);
        // 480 is 0.1 s into the slide, so the clip has already moved by one frame when the step
        // ends. An animator that ran ahead of the click would show it a frame late.
        Assert.Equal(480f, s.Rect.AnchoredPosition.Y, 3);
    }
}

