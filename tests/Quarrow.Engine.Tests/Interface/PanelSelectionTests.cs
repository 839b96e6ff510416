using Quarrow.Engine.Headless;
using Quarrow.Engine.Interface;

namespace Quarrow.Engine.Tests.Interface;

/// <summary>The selection handed between panels: back to the opener when the panel above closes, and only to a real one.</summary>
public class PanelSelectionTests
{
    // A bar of two buttons on the screen, a shop panel and a donate panel waiting off it (they slide in by moving).
    private static (HeadlessRunner Run, InterfaceSystem Ui, Dictionary<string, GameObject> Parts) Menu()
    {
        var run = new HeadlessRunner();
        var parts = new Dictionary<string, GameObject>();
        run.Load("T", sim =>
        {
            var canvas = Ui.Canvas(sim);
            var bar = Ui.Rect(sim, "Bar", canvas, 0, 0, 1920, 1080).GameObject;
            parts["Bar"] = bar;
            parts["Play"] = Ui.Button(sim, "Play", bar, 800, 700).GameObject;
            parts["Shop"] = Ui.Button(sim, "Shop", bar, 800, 500).GameObject;
            foreach (var panel in new[] { "ShopPanel", "DonatePanel" })
            {
                var p = Ui.Rect(sim, panel, canvas, 0, 2000, 1920, 1080).GameObject;
                parts[panel] = p;
                parts[panel + "/First"] = Ui.Button(sim, "First", p, 300, 300).GameObject;
                parts[panel + "/Donate"] = Ui.Button(sim, "Donate", p, 900, 300).GameObject;
            }
        });
        return (run, InterfaceSystem.Of(run.Simulation), parts);
    }

    private static void SlideIn(Dictionary<string, GameObject> parts, string panel, bool on) =>
        parts[panel].GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(0, on ? 0 : 2000);

    [Fact]
    public void Closing_panels_one_after_the_other_gives_the_selection_back_to_each_opener_in_turn()
    {
        var (run, ui, p) = Menu();
        using var _ = run;
        ui.Panels.Focus(p["Bar"], p["Play"]);
        ui.SetSelected(p["Shop"]);

        ui.Panels.Focus(p["ShopPanel"], p["ShopPanel/First"]);
        SlideIn(p, "ShopPanel", true);
        Assert.Same(p["ShopPanel/First"], ui.SelectedObject);
        ui.SetSelected(p["ShopPanel/Donate"]);
        ui.Panels.Focus(p["DonatePanel"], p["DonatePanel/First"]);
        // Given the selection again as it slides in, the panel keeps the opener it has.
        ui.Panels.Focus(p["DonatePanel"], p["DonatePanel/First"]);
        SlideIn(p, "DonatePanel", true);

        ui.Panels.Focus(p["ShopPanel"], p["ShopPanel/First"]);
        Assert.Same(p["ShopPanel/Donate"], ui.SelectedObject);
        ui.Panels.Focus(p["Bar"], p["Play"]);
        Assert.Same(p["Shop"], ui.SelectedObject);
        // Each opener is given back once: the bar shown again later starts on its first button.
        ui.Panels.Focus(p["Bar"], p["Play"]);
        Assert.Same(p["Play"], ui.SelectedObject);
    }

    [Fact]
    public void A_selection_waiting_off_the_screen_opens_nothing_and_a_closed_screen_forgets_its_openers()
    {
        var (run, ui, p) = Menu();
        using var _ = run;
        // Panels switching on as a scene loads: a button of the shop waiting off the screen opened nothing, so the
        // shop opened later is no return to it.
        ui.SetSelected(p["ShopPanel/Donate"]);
        ui.Panels.Focus(p["Bar"], p["Play"]);
        ui.Panels.Focus(p["ShopPanel"], p["ShopPanel/First"]);
        Assert.Same(p["ShopPanel/First"], ui.SelectedObject);
        SlideIn(p, "ShopPanel", true);
        ui.SetSelected(p["Shop"]);
        ui.Panels.Focus(p["DonatePanel"], p["DonatePanel/First"]);

        ui.Panels.Leave(p["DonatePanel"]);
        Assert.Null(ui.SelectedObject);
        ui.Panels.Focus(p["Bar"], p["Play"]);
        Assert.Same(p["Play"], ui.SelectedObject);
    }
}
