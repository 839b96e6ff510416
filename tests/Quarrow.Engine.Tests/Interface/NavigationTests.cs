/*
 * Checks how the selection moves between buttons by direction, how submit clicks the selected one,
 * and which buttons the keys may reach. Each test builds the same menu, then calls Navigate,
 * Submit or SetSelected on the simulation's InterfaceSystem and steps the runner before it reads
 * what those requests led to. Requests made before one step take effect in the order they were
 * made. Selections set directly, by SetSelected or an event system, can be read without a step.
 */
using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Tests.Interface;

public class NavigationTests
{
    // A menu on a 1920 x 1080 screen:
    //
    //   Start    (200, 800)           Shop (1000, 820)
    //   Options  (200, 600)
    //   Quit     (200, 400)           Off  (2500, 400): slid off the screen
    //
    private static (HeadlessRunner, Dictionary<string, Button>) Menu()
    {
        var run = new HeadlessRunner();
        var buttons = new Dictionary<string, Button>();
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim);
            // The positions are bottom left corners in canvas units, which equal pixels on this
            // screen.
            foreach (var (name, x, y) in new[] { ("Start", 200f, 800f), ("Options", 200f, 600f), ("Quit", 200f, 400f), ("Shop", 1000f, 820f), ("Off", 2500f, 400f) })
            {
                buttons[name] = Ui.Button(sim, name, canvas, x, y);
            }
        });
        // The runner is handed over still running, and the test that receives it disposes it
        // through its "using var _".
        return (run, buttons);
    }

    /// <summary>
    /// A direction with no button that way leaves the selection where it is, with no wrapping round
    /// (Quit down, Start left). Right from Quit finds Shop although Off lies at exactly Quit's
    /// height, because 2500 is beyond the 1920 wide screen. Down from Shop gives Options and not
    /// Start, which is just 20 lower but 800 to the side.
    /// </summary>
    [Theory]
    [InlineData("Start", NavigateDirection.Down, "Options")]
    [InlineData("Options", NavigateDirection.Down, "Quit")]
    [InlineData("Quit", NavigateDirection.Down, "Quit")]
    [InlineData("Quit", NavigateDirection.Up, "Options")]
    [InlineData("Start", NavigateDirection.Right, "Shop")]
    [InlineData("Quit", NavigateDirection.Right, "Shop")]
    [InlineData("Shop", NavigateDirection.Left, "Start")]
    [InlineData("Shop", NavigateDirection.Down, "Options")]
    [InlineData("Start", NavigateDirection.Left, "Start")]
    public void Navigation_picks_the_nearest_button_that_way_and_skips_off_screen_ones(string from, NavigateDirection direction, string expected)
    {
        var (run, b) = Menu();
        using var _ = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.SetSelected(b[from].GameObject);
        ui.Navigate(direction);
        run.Step();
        Assert.Equal(expected, ui.SelectedObject!.Name);
    }

    [Fact]
    public void Navigation_skips_buttons_that_are_not_interactable_and_starts_at_the_top_when_nothing_is_selected()
    {
        var (run, b) = Menu();
        using var _ = run;
        var ui = InterfaceSystem.Of(run.Simulation);
        // With nothing selected the direction is not used as a move: even Down lands on the
        // highest button, Shop at 820.
        ui.Navigate(NavigateDirection.Down);
        run.Step();
        Assert.Equal("Shop", ui.SelectedObject!.Name);
        b["Options"].Interactable = false;
        ui.SetSelected(b["Start"].GameObject);
        ui.Navigate(NavigateDirection.Down);
        run.Step();
        Assert.Equal("Quit", ui.SelectedObject!.Name);
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_only_a_usable_one()
    {
        var (run, b) = Menu();
        using var _ = run;
        var clicks = new List<string>();
        foreach (var (name, button) in b) button.AddListener(() => clicks.Add(name));
        var ui = InterfaceSystem.Of(run.Simulation);
        // With nothing selected the first submit only selects.
        ui.Submit();
        run.Step();
        Assert.Empty(clicks);
        // The first submit selected Shop, so Left leads to Start. The four requests share one step
        // and have to be worked in order for both buttons to be clicked.
        ui.Navigate(NavigateDirection.Left);
        ui.Submit();
        ui.Navigate(NavigateDirection.Down);
        ui.Submit();
        run.Step();
        Assert.Equal(new[] { "Start", "Options" }, clicks);
        b["Options"].Interactable = false;
        ui.Submit();
        run.Step();
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_button_the_keys_do_not_reach_is_never_selected_or_submitted_by_them_but_the_pointer_still_presses_it()
    {
        var (run, b) = Menu();
        using var _ = run;
        var clicks = new List<string>();
        foreach (var (name, button) in b) button.AddListener(() => clicks.Add(name));
        b["Shop"].KeysReach = false;
        var ui = InterfaceSystem.Of(run.Simulation);
        // Shop is the highest button: with nothing selected the keys would start on it.
        ui.Submit();
        run.Step();
        Assert.Equal("Start", ui.SelectedObject!.Name);
        // Shop is the only button on the screen to the right of Start. With it out of the keys'
        // reach the selection stays, so the submit clicks Start.
        ui.Navigate(NavigateDirection.Right);
        ui.Submit();
        run.Step();
        Assert.Equal(new[] { "Start" }, clicks);
        // Selected from outside, it still takes no submit from the keys.
        ui.SetSelected(b["Shop"].GameObject);
        ui.Submit();
        run.Step();
        Assert.Equal(new[] { "Start" }, clicks);
        // The centre of Shop, which covers (1000, 820)-(1200, 920).
        ui.PointerDown(1, new Vector2(1100f, 870f));
        run.Step();
        ui.PointerUp(1, new Vector2(1100f, 870f));
        run.Step();
        Assert.Equal(new[] { "Start", "Shop" }, clicks);
    }

    [Fact]
    public void An_event_system_selects_its_first_button_when_it_becomes_active()
    {
        var (run, b) = Menu();
        using var _ = run;
        var es = run.Simulation.CreateObject("EventSystem");
        // Switched off before the component is added, so that FirstSelected can be filled in
        // before the activation that reads it.
        es.SetActive(false);
        var system = es.AddComponent<EventSystem>();
        system.FirstSelected = b["Quit"].GameObject;
        Assert.Null(InterfaceSystem.Of(run.Simulation).SelectedObject);
        es.SetActive(true);
        Assert.Same(b["Quit"].GameObject, system.CurrentSelected);
        system.SetSelectedGameObject(b["Shop"].GameObject);
        Assert.True(b["Shop"].IsSelected);
    }

    [Fact]
    public void Buttons_under_a_modal_panel_cannot_be_reached_and_the_panels_own_can()
    {
        var (run, b) = Menu();
        using var _ = run;
        var canvas = run.Find("Canvas");
        // Added to the canvas after the menu, the panel lies over all of it, and its Image is what
        // covers the buttons. "Yes" is its child and so lies above the cover.
        var dimmer = Ui.Rect(run.Simulation, "Dimmer", canvas, 0, 0, 1920, 1080).GameObject;
        dimmer.AddComponent<Image>();
        var yes = Ui.Button(run.Simulation, "Yes", dimmer, 800, 500);
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.SetSelected(b["Start"].GameObject);
        var clicked = 0;
        b["Start"].AddListener(() => clicked++);
        // The covered selection is no selection: submit picks the dialog's button instead of clicking "Start".
        ui.Submit();
        run.Step();
        Assert.Equal(0, clicked);
        Assert.Same(yes.GameObject, ui.SelectedObject);
        // From "Yes" at (800, 500) the menu has a button in each of these directions: Shop above,
        // Options to the left, Quit below. If covered buttons were reachable, the selection would
        // move.
        foreach (var d in new[] { NavigateDirection.Up, NavigateDirection.Left, NavigateDirection.Down }) ui.Navigate(d);
        run.Step();
        Assert.Same(yes.GameObject, ui.SelectedObject);
        // Hiding the panel is enough to make the menu reachable again, with no change to the
        // buttons.
        dimmer.SetActive(false);
        ui.SetSelected(b["Start"].GameObject);
        ui.Submit();
        run.Step();
        Assert.Equal(1, clicked);
    }
}

