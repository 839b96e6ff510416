/*
 * Checks how presses, moves and releases on the screen find an interface element and what they do
 * to it: clicks, drags, selection and the state a button shows. Most tests get their scene from
 * Build and play pointer events into the InterfaceSystem, often through Tap; events wait there
 * until the runner steps, which handles them in order. Effects are read from three places: the
 * calls MenuProbe noted for wired actions, the Listened counter for listeners added in code, and
 * the events PointerProbe noted for raw presses and drags. Event positions are screen pixels,
 * while Ui.Rect and Ui.Button take canvas units, twice as many on the 960 x 540 screen.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Tests.Interface;

public class PointerTests
{
    /// <summary>
    /// What Build hands to a test. The fields are filled in by the Load callback, so they are set
    /// by the time Build returns. Listened counts the runs of the listener on Resume, apart from
    /// the wired calls, which end up in Menu.Calls.
    /// </summary>
    public sealed class Screen
    {
        public Button Resume = null!;
        public Button Locked = null!;
        public MenuProbe Menu = null!;
        public GameObject Cover = null!;
        public int Listened;
    }

    // On a 960 x 540 screen (scale 0.5): "Resume" covers (50, 50)-(150, 100), "Locked" (250, 50)-(350, 100) and a cover
    // panel, initially hidden, lies over "Resume".
    private static (HeadlessRunner, Screen) Build()
    {
        var run = new HeadlessRunner();
        var s = new Screen();
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            s.Menu = sim.CreateObject("PauseScreen").AddComponent<MenuProbe>();
            s.Resume = Ui.Button(sim, "Resume", canvas, 100, 100);
            s.Resume.OnClick.Add(new ButtonAction { Target = s.Menu, Operation = "Resume" });
            // The argument is stored as text and ArgumentKind decides how it is read, so "3"
            // reaches the operation as the number 3. Wired actions run in list order.
            s.Resume.OnClick.Add(new ButtonAction { Target = s.Menu, Operation = "ChoseGun", ArgumentKind = ActionArgument.Int, Argument = "3" });
            s.Resume.AddListener(() => s.Listened++);
            // On screen the label covers (55, 55)-(105, 80) and lies above the button, so a press
            // there hits the label first and has to be passed up to its parent.
            var label = Ui.Rect(sim, "Label", s.Resume.GameObject, 10, 10, 100, 50);
            label.GameObject.AddComponent<TextField>().Text = "Resume";
            s.Locked = Ui.Button(sim, "Locked", canvas, 500, 100);
            s.Locked.OnClick.Add(new ButtonAction { Target = s.Menu, Operation = "SetVolume", ArgumentKind = ActionArgument.Float, Argument = "0.5" });
            // Covers (0, 0)-(400, 200) on screen, and lies above both buttons because it is added
            // last.
            s.Cover = Ui.Rect(sim, "Cover", canvas, 0, 0, 800, 400).GameObject;
            s.Cover.AddComponent<Image>();
            s.Cover.SetActive(false);
        });
        return (run, s);
    }

    /// <summary>
    /// Press and release are handled in separate frames. NaN stands for "release where it was
    /// pressed" and needs IsNaN, since NaN is not equal even to itself.
    /// </summary>
    private static void Tap(HeadlessRunner run, float x, float y, float upX = float.NaN, float upY = float.NaN)
    {
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerDown(1, new Vector2(x, y));
        run.Step();
        ui.PointerUp(1, new Vector2(float.IsNaN(upX) ? x : upX, float.IsNaN(upY) ? y : upY));
        run.Step();
    }

    [Fact]
    public void A_tap_on_a_button_or_its_label_runs_the_wired_calls_then_the_listeners()
    {
        var (run, s) = Build();
        using var _ = run;
        Tap(run, 100, 75);
        Tap(run, 70, 60);
        Assert.Equal(new[] { "Resume", "ChoseGun(3)", "Resume", "ChoseGun(3)" }, s.Menu.Calls);
        Assert.Equal(2, s.Listened);
        Tap(run, 300, 75);
        Assert.Equal("SetVolume(0.5)", s.Menu.Calls[^1]);
    }

    /// <summary>
    /// Ways to make Resume ignore a tap. The last value tells whether a click from code is refused
    /// as well: it is for the button's own states, but not when the button is merely covered. Each
    /// action gets the Screen built for its own case.
    /// </summary>
    public static TheoryData<string, Action<Screen>, bool> Ignored => new()
    {
        { "not interactable", s => s.Resume.Interactable = false, true },
        { "disabled", s => s.Resume.Enabled = false, true },
        { "inactive", s => s.Resume.GameObject.SetActive(false), true },
        { "covered", s => s.Cover.SetActive(true), false },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void A_button_that_cannot_be_used_ignores_taps_and_clicks_in_code(string why, Action<Screen> make, bool unusable)
    {
        var (run, s) = Build();
        using var _ = run;
        make(s);
        Tap(run, 100, 75);
        Assert.Empty(s.Menu.Calls);
        // Written with Assert.True so that a failure shows the name of the case.
        Assert.True(s.Listened == 0, why);
        // A button under a panel is still usable from code and by keys.
        s.Resume.Click();
        Assert.Equal(unusable ? 0 : 1, s.Listened);
    }

    [Fact]
    public void Listeners_that_remove_themselves_or_add_others_during_a_click_do_not_disturb_it()
    {
        var (run, s) = Build();
        using var _ = run;
        var calls = new List<string>();
        Action? once = null;
        // The variable is declared first so that the listener can name itself in RemoveListener. A
        // click runs the listeners present when it began: the first gives "once", "always", and
        // the one added meanwhile waits for the second, which gives "always", "late".
        once = () =>
        {
            calls.Add("once");
            s.Resume.RemoveListener(once!);
            s.Resume.AddListener(() => calls.Add("late"));
        };
        // Drops the counting listener from Build. The wired calls stay, but they write to
        // Menu.Calls and not to this list.
        s.Resume.RemoveAllListeners();
        s.Resume.AddListener(once);
        s.Resume.AddListener(() => calls.Add("always"));
        s.Resume.Click();
        s.Resume.Click();
        Assert.Equal(new[] { "once", "always", "always", "late" }, calls);
    }

    [Fact]
    public void A_release_away_from_the_pressed_button_does_not_click()
    {
        var (run, s) = Build();
        using var _ = run;
        // The first release is over Locked, which must not be clicked either, as the press did not
        // begin there; the second is over empty screen.
        Tap(run, 100, 75, 300, 75);
        Tap(run, 100, 75, 400, 300);
        Assert.Empty(s.Menu.Calls);
        // Moving off and back before the release still clicks.
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerDown(4, new Vector2(100, 75));
        // Nothing lies at (500, 75), so the pointer really leaves the button. The click depends on
        // where the release happens, not on the path to it.
        ui.PointerMove(4, new Vector2(500, 75));
        ui.PointerMove(4, new Vector2(110, 80));
        ui.PointerUp(4, new Vector2(110, 80));
        run.Step();
        Assert.Equal(new[] { "Resume", "ChoseGun(3)" }, s.Menu.Calls);
    }

    [Fact]
    public void A_wired_call_to_a_missing_operation_is_reported_and_the_rest_still_run()
    {
        var (run, s) = Build();
        using var _ = run;
        run.Log.Expect("no operation 'Unpause'");
        // Put first, so that the two good calls come after the failing one: two clicks give 2 x 2
        // = 4 calls.
        s.Resume.OnClick.Insert(0, new ButtonAction { Target = s.Menu, Operation = "Unpause" });
        s.Resume.Click();
        s.Resume.Click();
        Assert.Equal(4, s.Menu.Calls.Count);
        // Two clicks fail in the same way, but the log holds one error.
        Assert.Single(run.Log.Errors);
    }

    [Fact]
    public void Press_drag_and_release_go_to_the_pressed_element_even_off_it_and_each_pointer_is_separate()
    {
        using var run = new HeadlessRunner();
        PointerProbe? stick = null;
        Button? fire = null;
        var fired = 0;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            var bg = Ui.Rect(sim, "Joystick", canvas, 400, 80, 300, 300);
            // With the anchored position unchanged, this moves the joystick to (50, 40)-(200, 190)
            // on screen, with its pivot at (200, 40).
            bg.Pivot = new Vector2(1f, 0f);
            bg.GameObject.AddComponent<Image>();
            stick = bg.GameObject.AddComponent<PointerProbe>();
            var knob = Ui.Rect(sim, "Knob", bg.GameObject, 0, 0, 100, 100);
            knob.GameObject.AddComponent<Image>();
            fire = Ui.Button(sim, "Fire", canvas, 1500, 100);
            fire.AddListener(() => fired++);
        });
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerDown(0, new Vector2(125, 115));
        // The centre of "Fire". Its press and release fall between those of pointer 0 and must not
        // end the drag.
        ui.PointerDown(1, new Vector2(800, 75));
        run.Step();
        ui.PointerMove(0, new Vector2(20, 300));
        ui.PointerMove(0, new Vector2(20, 300));
        ui.PointerUp(1, new Vector2(800, 75));
        run.Step();
        // The release is at a new place, so the element gets a last drag to that point before its
        // up event.
        ui.PointerUp(0, new Vector2(10, 310));
        run.Step();
        // The knob child passes its press up to the background; a move of zero is no drag.
        Assert.Equal(new[] { "down#0@125,115", "drag#0@20,300", "drag#0@10,310", "up#0@10,310" }, stick!.Events);
        // Measured from the pivot in units: (10 - 200) / 0.5 = -380 and (310 - 40) / 0.5 = 540.
        // The point is not held to the 300 x 300 rectangle.
        Assert.Equal(new Vector2(-380f, 540f), stick.LastLocal);
        Assert.Equal(1, fired);
        Assert.False(ui.Pointer(0)!.IsPressed);
    }

    [Fact]
    public void Cancelled_pointers_release_what_they_pressed_without_a_click()
    {
        var (run, s) = Build();
        using var _ = run;
        PointerProbe? stick = null;
        var probeRect = Ui.Rect(run.Simulation, "Stick", run.Find("Canvas"), 1200, 600, 200, 200);
        probeRect.GameObject.AddComponent<Image>();
        stick = probeRect.GameObject.AddComponent<PointerProbe>();
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerDown(1, new Vector2(100, 75));
        ui.PointerDown(2, new Vector2(650, 350));
        run.Step();
        // The stick still gets an up event, at the pointer's last position, so a drag is not left
        // hanging, while the button is let go without a click. The releases that follow find
        // nothing pressed and add no second up.
        ui.CancelPointers();
        ui.PointerUp(1, new Vector2(100, 75));
        ui.PointerUp(2, new Vector2(650, 350));
        run.Step();
        Assert.Empty(s.Menu.Calls);
        Assert.Equal(new[] { "down#2@650,350", "up#2@650,350" }, stick.Events);
        Assert.NotEqual(SelectableState.Pressed, s.Resume.State);
    }

    /// <summary>
    /// Turns its target image on from inside a frame's physics step, standing in for game code that
    /// shows a control at the moment of a touch. Show holds it back until the test wants it.
    /// </summary>
    private sealed class ShowOnTouch : Component
    {
        public Image? Target;
        public bool Show;
        protected internal override void OnPhysicsStep()
        {
            if (Show && Target != null) Target.Enabled = true;
        }
    }

    [Fact]
    public void An_element_shown_by_this_frames_handlers_takes_this_frames_press()
    {
        using var run = new HeadlessRunner();
        PointerProbe? stick = null;
        ShowOnTouch? shower = null;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            var bg = Ui.Rect(sim, "Joystick", canvas, 100, 100, 300, 300);
            var image = bg.GameObject.AddComponent<Image>();
            // Only the image is switched off; the object and its probe stay active, so it is the
            // missing graphic that keeps presses away.
            image.Enabled = false;
            stick = bg.GameObject.AddComponent<PointerProbe>();
            shower = sim.CreateObject("Controller").AddComponent<ShowOnTouch>();
            shower.Target = image;
        });
        run.Step();
        var ui = InterfaceSystem.Of(run.Simulation);
        // A hidden image takes no press.
        ui.PointerDown(0, new Vector2(100, 100));
        // Released again so that the next press of pointer 0 is a fresh one.
        ui.PointerUp(0, new Vector2(100, 100));
        run.Step();
        Assert.Empty(stick!.Events);
        // The input of the frame is handled after the handlers that show the image.
        shower!.Show = true;
        // Sent before the step, while the image is still hidden. It is received only because the
        // element under the pointer is looked up during the step, after OnPhysicsStep has run.
        ui.PointerDown(0, new Vector2(100, 100));
        run.Step();
        Assert.Equal(new[] { "down#0@100,100" }, stick.Events);
    }

    [Fact]
    public void A_press_selects_the_button_under_it_and_a_press_on_nothing_clears_the_selection()
    {
        var (run, s) = Build();
        using var _ = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        Tap(run, 300, 75);
        Assert.Same(s.Locked.GameObject, ui.SelectedObject);
        Assert.Equal(SelectableState.Selected, s.Locked.State);
        // While held, Resume shows Pressed, which outranks Selected. The release below is handled
        // by the first step inside the next Tap.
        ui.PointerDown(2, new Vector2(100, 75));
        run.Step();
        Assert.Equal(SelectableState.Pressed, s.Resume.State);
        ui.PointerUp(2, new Vector2(100, 75));
        Tap(run, 900, 500);
        Assert.Null(ui.SelectedObject);
        s.Resume.Select();
        s.Locked.Interactable = false;
        // A button that is not interactable counts as nothing here: pressing it takes the
        // selection from Resume without gaining it.
        Tap(run, 300, 75);
        Assert.Null(ui.SelectedObject);
        Assert.Equal(SelectableState.Normal, s.Resume.State);
    }

    [Fact]
    public void A_mouse_over_a_button_selects_it_and_the_selection_stays_when_the_mouse_leaves_the_window()
    {
        var (run, s) = Build();
        using var _ = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerMove(-1, new Vector2(70, 60));
        run.Step();
        Assert.Equal(SelectableState.Selected, s.Resume.State);
        Assert.Equal(SelectableState.Normal, s.Locked.State);
        ui.PointerMove(-1, new Vector2(300, 60));
        run.Step();
        Assert.Equal(SelectableState.Normal, s.Resume.State);
        Assert.Equal(SelectableState.Selected, s.Locked.State);
        // State follows at once, with no step, and Disabled outranks both hover and selection.
        s.Locked.Interactable = false;
        Assert.Equal(SelectableState.Disabled, s.Locked.State);
        s.Locked.Interactable = true;
        // Selected by the keys away from the hovered button, it shows hovered only.
        s.Resume.Select();
        Assert.Equal(SelectableState.Highlighted, s.Locked.State);
        // Leaving drops just the hover, so Locked falls back to Normal while the selection on
        // Resume is untouched.
        ui.PointerLeft(-1);
        Assert.Equal(SelectableState.Normal, s.Locked.State);
        Assert.Equal(SelectableState.Selected, s.Resume.State);
    }

    [Fact]
    public void The_topmost_graphic_wins_and_a_decoration_can_let_presses_through()
    {
        var (run, s) = Build();
        using var _ = run;
        s.Cover.SetActive(true);
        var ui = InterfaceSystem.Of(run.Simulation);
        Assert.Same(s.Cover, ui.HitTest(new Vector2(100, 75)));
        // The cover stays visible but is skipped by the search. HitTest names the graphic itself,
        // so it gives the label and not the button that would take the press.
        s.Cover.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Equal("Label", ui.HitTest(new Vector2(70, 60))!.Name);
        Assert.Equal("Resume", ui.HitTest(new Vector2(140, 95))!.Name);
        // One pixel past the right edge of Resume at 150.
        Assert.Null(ui.HitTest(new Vector2(151, 75)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_takes_the_pointer_first()
    {
        using var run = new HeadlessRunner();
        run.Load("T", sim =>
        {
            var top = Ui.Canvas(sim, 960, 540, "Top");
            // This canvas is made first, so creation order alone would put it behind. Popup and
            // Hud cover the same area, which leaves the sorting order to decide.
            top.GetComponent<Canvas>()!.SortingOrder = 5;
            Ui.Rect(sim, "Popup", top, 0, 0, 400, 400).GameObject.AddComponent<Image>();
            var bottom = Ui.Canvas(sim, 960, 540, "Bottom");
            Ui.Rect(sim, "Hud", bottom, 0, 0, 400, 400).GameObject.AddComponent<Image>();
        });
        run.Step();
        var ui = InterfaceSystem.Of(run.Simulation);
        Assert.Equal("Popup", ui.HitTest(new Vector2(50, 50))!.Name);
        var order = new List<Graphic>();
        // The list runs from back to front: what is drawn last lies on top and is the first to be
        // hit.
        ui.CollectInDrawingOrder(order);
        Assert.Equal(new[] { "Hud", "Popup" }, order.Select(g => g.GameObject.Name));
    }
}
