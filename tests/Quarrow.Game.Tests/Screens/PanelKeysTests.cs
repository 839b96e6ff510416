/*
 * Drives the level's pause, heal and shop panels through input and checks the selected button, the
 * open panel and the time scale. Each test builds its own ScreenRig, taps the input that opens a
 * panel and lets fifteen frames pass before it steers with the vertical axis, submit or cancel.
 * The top-up panel is the exception: it is opened by a direct call on the shop.
 */
using Quarrow.Engine.Interface;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The level's panels are worked with the keys and the pad: a first selection, steps, submit and back.</summary>
public sealed class PanelKeysTests
{
    [Fact]
    public void The_pause_menu_starts_on_resume_steps_to_options_and_esc_resumes_once()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Pause);
        var ui = InterfaceSystem.Of(rig.Sim);
        Assert.Equal("Resume", ui.SelectedObject?.Name);
        rig.Step(15);

        // The axis is held for one frame and let go for the next, so the selection moves a single
        // step, from Resume to Options.
        rig.Level.Run.Input.SetAxis(InputNames.Vertical, -1f);
        rig.Step();
        rig.Level.Run.Input.SetAxis(InputNames.Vertical, 0f);
        rig.Step();
        Assert.Equal("Options", ui.SelectedObject?.Name);

        // Esc: the pause input and the back input in one frame.
        var clicks = rig.Plays(rig.Pause.buttonSound);
        rig.Level.Run.Input.Tap(InputNames.Pause).Tap(InputNames.Cancel);
        rig.Step();
        Assert.False(rig.Pause.pausedScreenActive);
        Assert.Equal(1f, rig.TimeScale);
        // Exactly one more click sound shows that the two inputs of that frame closed the menu
        // once, and that neither opened it again.
        Assert.Equal(clicks + 1, rig.Plays(rig.Pause.buttonSound));
        Assert.Null(ui.SelectedObject);
    }

    [Fact]
    public void Back_closes_the_heal_panel_and_submit_presses_its_selected_button()
    {
        using var rig = new ScreenRig();
        rig.State.xPoints = 300;
        rig.State.healthPoints = 20;
        rig.Tap(InputNames.Heal);
        rig.Step(15);
        Assert.Equal("HealPoints", InterfaceSystem.Of(rig.Sim).SelectedObject?.Name);
        rig.Tap(InputNames.Submit);
        // One submit costs 200 points (300 down to 100) and brings the health from 20 to 200.
        Assert.Equal(100, rig.State.xPoints);
        Assert.Equal(200, rig.State.healthPoints);

        rig.Tap(InputNames.Cancel);
        Assert.False(rig.Pause.healScreenActive);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void In_the_shop_submit_pages_and_back_leaves_the_top_up_panel_then_the_shop()
    {
        using var rig = new ScreenRig(state: s => s.weaponryOn = true);
        rig.Tap(InputNames.Shop);
        rig.Step(15);
        Assert.Equal("Next", InterfaceSystem.Of(rig.Sim).SelectedObject?.Name);
        rig.Tap(InputNames.Submit);
        Assert.Equal(1, rig.Shop.gunToBuy);

        rig.Shop.TopUpWallet();
        rig.Step(15);
        Assert.Equal("Pack1", InterfaceSystem.Of(rig.Sim).SelectedObject?.Name);
        // The first cancel takes away only the top-up panel, and the selection falls back to the
        // shop's Next; it takes a second cancel to close the shop and set time running.
        rig.Tap(InputNames.Cancel);
        rig.Step(15);
        Assert.True(rig.Shop.gunShopBarShowed);
        Assert.Equal("Next", InterfaceSystem.Of(rig.Sim).SelectedObject?.Name);
        rig.Tap(InputNames.Cancel);
        Assert.False(rig.Shop.gunShopBarShowed);
        Assert.Equal(1f, rig.TimeScale);
    }
}
