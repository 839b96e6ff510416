using System.Numerics;
using Quarrow.Engine.Headless;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Tests.Interface;

/// <summary>The interface worked by named inputs: steps, repeats, submit and back, and the mouse's hover.</summary>
public class NavigationInputTests
{
    private static readonly NavigationInput Names = new("H", "V", "Ok", "Back");

    // A column of six buttons, 150 apart, from y 900 down; a panel (with its own back button) may be laid over it.
    private static (HeadlessRunner Run, InterfaceSystem Ui, List<Button> Column) Column()
    {
        var run = new HeadlessRunner();
        var column = new List<Button>();
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim);
            for (var i = 0; i < 6; i++) column.Add(Ui.Button(sim, "B" + i, canvas, 200, 900 - 150 * i));
        });
        var ui = InterfaceSystem.Of(run.Simulation);
        ui.Navigation = Names;
        return (run, ui, column);
    }

    private static (GameObject Panel, Button Close) Panel(Simulation sim, GameObject canvas, bool covering)
    {
        var panel = Ui.Rect(sim, "Panel", canvas, covering ? 0 : 1000, 0, covering ? 1920 : 600, covering ? 1080 : 400).GameObject;
        panel.AddComponent<Image>();
        var close = Ui.Button(sim, "Close", panel, 20, 20);
        panel.AddComponent<BackButton>().Target = close;
        return (panel, close);
    }

    [Fact]
    public void A_held_axis_steps_once_then_repeats_after_the_delay_at_the_interval()
    {
        var (run, ui, column) = Column();
        using var _ = run;
        ui.SetSelected(column[0].GameObject);
        run.Input.SetAxis("V", -0.9f);
        // At 30 frames a second: the push steps at once; held, it steps again at 0.4 s, then every 0.15 s.
        var seen = new List<string>();
        for (var i = 0; i < 20; i++)
        {
            run.Step();
            seen.Add(ui.SelectedObject!.Name);
        }
        Assert.Equal("B1", seen[0]);
        Assert.Equal("B1", seen[11]);
        Assert.Equal("B2", seen[12]);
        Assert.Equal("B3", seen[17]);
        // Let go and push again: a fresh step at once, the other way.
        run.Input.SetAxis("V", 0.2f);
        run.Step();
        run.Input.SetAxis("V", 0.7f);
        run.Step();
        Assert.Equal("B2", ui.SelectedObject!.Name);
    }

    [Fact]
    public void Submit_presses_the_selected_button_and_back_clicks_the_back_button_of_the_panel_holding_the_selection()
    {
        var (run, ui, column) = Column();
        using var _ = run;
        var clicks = new List<string>();
        foreach (var b in column) b.AddListener(() => clicks.Add(b.GameObject.Name));
        ui.SetSelected(column[2].GameObject);
        run.Input.Tap("Ok");
        run.Step();
        Assert.Equal(["B2"], clicks);

        var canvas = run.Simulation.FindByName("Canvas")!;
        var (panel, close) = Panel(run.Simulation, canvas, covering: false);
        close.AddListener(() => { clicks.Add("Close"); panel.SetActive(false); });
        run.Step();
        ui.SetSelected(close.GameObject);
        run.Input.Tap("Back");
        run.Step();
        Assert.Equal(["B2", "Close"], clicks);
        Assert.False(panel.ActiveSelf);
        // No panel left to go back from: back does nothing.
        run.Input.Tap("Back");
        run.Step();
        Assert.Equal(["B2", "Close"], clicks);
    }

    [Fact]
    public void Back_without_a_selection_goes_to_the_reachable_panel_but_not_in_the_frame_that_showed_it()
    {
        var (run, ui, column) = Column();
        using var _ = run;
        var canvas = run.Simulation.FindByName("Canvas")!;
        var closes = 0;
        GameObject? panel = null;
        // The panel opens in the same frame as the press that opened it (Esc is pause and back at once).
        run.Input.Tap("Back");
        var (p, close) = Panel(run.Simulation, canvas, covering: true);
        panel = p;
        close.AddListener(() => closes++);
        run.Step();
        Assert.Equal(0, closes);
        ui.SetSelected(null);
        run.Input.Tap("Back");
        run.Step();
        Assert.Equal(1, closes);
        // The covering panel keeps the column's buttons out of reach of the keys.
        Assert.False(ui.IsNavigable(column[0]));
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void The_mouse_selects_what_it_moves_over_but_a_still_mouse_leaves_the_keys_selection_alone()
    {
        var (run, ui, column) = Column();
        using var _ = run;
        ui.PointerMove(0, new Vector2(300, 600 + 50));
        run.Step();
        Assert.Equal("B2", ui.SelectedObject!.Name);
        Assert.Equal(SelectableState.Selected, column[2].State);
        run.Input.SetAxis("V", -1f);
        run.Step();
        run.Input.SetAxis("V", 0f);
        // The same position again (the mouse stands still) does not take the selection back.
        ui.PointerMove(0, new Vector2(300, 650));
        run.Step();
        Assert.Equal("B3", ui.SelectedObject!.Name);
        Assert.Equal(column[3].SelectedColor, column[3].Tint);
        Assert.Equal(SelectableState.Highlighted, column[2].State);
    }
}
