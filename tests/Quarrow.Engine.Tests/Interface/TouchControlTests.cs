/*
 * Runs a small two-button screen headlessly and checks that the touch control follows the kind of
 * input used last. Build lays out the scene and steps once, and each test then feeds in a key, a
 * finger or a direct pointer call. A further step comes before most checks, because the interface
 * answers input during a step. Results are read from the drawing list, hit tests, the selection
 * and the strings PointerProbe records.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Tests.Interface;

/// <summary>Elements marked as touch controls show, take presses and take the keys' selection only while touch is in use.</summary>
public class TouchControlTests
{
    // On a 960 x 540 screen (scale 0.5): a touch button (its label a child) at (50, 50)-(150, 100) and an ordinary button
    // at (250, 50)-(350, 100).
    private static (HeadlessRunner Run, Button Touch, Button Plain, PointerProbe Probe) Build()
    {
        var run = new HeadlessRunner();
        Button touch = null!, plain = null!;
        PointerProbe probe = null!;
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim, 960, 540);
            touch = Ui.Button(sim, "Fire", canvas, 100, 100);
            touch.GameObject.AddComponent<TouchControl>();
            probe = touch.GameObject.AddComponent<PointerProbe>();
            Ui.Rect(sim, "Label", touch.GameObject, 10, 10, 100, 50).GameObject.AddComponent<TextField>().Text = "Fire";
            plain = Ui.Button(sim, "Pause", canvas, 500, 100);
        });
        run.Step(1);
        return (run, touch, plain, probe);
    }

    private static List<string> Drawn(HeadlessRunner run)
    {
        var graphics = new List<Graphic>();
        // The list shows both what is visible and in which order, a parent before its child.
        InterfaceSystem.Of(run.Simulation).CollectInDrawingOrder(graphics);
        return graphics.Select(g => g.GameObject.Name).ToList();
    }

    [Fact]
    public void A_key_hides_a_touch_control_with_its_children_and_a_finger_brings_it_back()
    {
        var (run, touch, _, _) = Build();
        using var _run = run;
        Assert.Equal(new[] { "Fire", "Label", "Pause" }, Drawn(run));

        run.Input.TapKey(Key.Right);
        run.Step(1);
        Assert.Equal(new[] { "Pause" }, Drawn(run));
        Assert.Null(InterfaceSystem.Of(run.Simulation).HitTest(new Vector2(100f, 75f)));

        // The finger lands at (600, 400), clear of both buttons, so touch being in use is enough
        // to bring the control back.
        run.Input.TouchDown(1, new Vector2(600f, 400f));
        run.Step(1);
        Assert.Equal(new[] { "Fire", "Label", "Pause" }, Drawn(run));
        // The label covers (55, 55)-(105, 80) on screen, so this point lies on it too; the hit may
        // be the child, hence IsChildOf.
        var hit = InterfaceSystem.Of(run.Simulation).HitTest(new Vector2(100f, 75f));
        Assert.True(hit != null && hit.Transform.IsChildOf(touch.Transform), "the shown button takes the press again");
    }

    [Fact]
    public void A_hidden_touch_control_takes_no_press_and_the_keys_cannot_select_it()
    {
        var (run, touch, plain, probe) = Build();
        using var _run = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        run.Input.PressKey(Key.Left);
        run.Step(1);
        // The press goes straight to the interface system, not through run.Input, so the key stays
        // the last input given there.
        ui.PointerDown(0, new Vector2(100f, 75f));
        run.Step(1);
        ui.PointerUp(0, new Vector2(100f, 75f));
        run.Step(1);
        Assert.Empty(probe.Events);

        ui.SetSelected(plain.GameObject);
        // The hidden button lies directly to the left, so staying on "Pause" shows that navigation
        // skips it.
        ui.Navigate(NavigateDirection.Left);
        run.Step(1);
        Assert.Same(plain.GameObject, ui.SelectedObject);
        ui.SetSelected(touch.GameObject);
        Assert.Null(ui.ShownSelection);
    }

    [Fact]
    public void A_press_held_on_a_touch_control_is_let_go_when_a_key_takes_over()
    {
        var (run, _, _, probe) = Build();
        using var _run = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.PointerDown(1, new Vector2(100f, 75f));
        run.Step(1);
        Assert.Equal(new[] { "down#1@100,75" }, probe.Events);

        run.Input.PressKey(Key.Space);
        run.Step(1);
        // No PointerUp is called here: the key's step produces the release, at the position of the
        // press.
        Assert.Equal(new[] { "down#1@100,75", "up#1@100,75" }, probe.Events);
        Assert.Null(ui.Pointer(1)?.PressTarget);
    }
}
