using Quarrow.Engine.Interface;
using Quarrow.Game.Screens;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Level;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The main menu: which bar shows, the confirmation before a saved game goes, the panels, the points.</summary>
public class MenuScreenTests
{
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void On_the_first_start_only_the_new_game_bar_slides_in_and_a_chosen_difficulty_is_kept(int? stored, int expected)
    {
        using var menu = new MenuRun(before: run => { if (stored is { } d) run.Settings.SetInt(SettingsKeys.Difficulty, d); });
        Assert.Equal(expected, menu.Run.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.False(menu.Part("ContinueBar").ActiveSelf);
        Assert.Equal("Waiting", menu.State("StartBar"));
        menu.Run.StepSeconds(0.3f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("StartBar"));
        Assert.Equal("NewGame", menu.Selected);
        menu.Run.StepSeconds(0.4f);
        // No saved game to lose: the intro starts at once, with no question.
        menu.Press("Submit");
        Assert.Equal("Level0", menu.Scene);
    }

    [Fact]
    public void Starting_over_asks_first_no_brings_the_continue_bar_back_and_yes_forgets_the_progress_but_keeps_the_points()
    {
        var folder = MenuRun.NewFolder();
        try
        {
            MenuRun.SaveAGame(folder, points: 700);
            using var menu = new MenuRun(folder);
            menu.Run.StepSeconds(0.4f);
            Assert.False(menu.Part("StartBar").ActiveSelf);
            Assert.Equal("Continue", menu.Selected);
            menu.Push("Vertical", -1f);
            Assert.Equal("NewGame", menu.Selected);
            menu.Press("Submit");
            Assert.Equal("MainMenu", menu.Scene);
            Assert.Equal(ScreenStates.PanelOut, menu.State("ContinueBar"));
            Assert.Equal(ScreenStates.PanelIn, menu.State("ResetWindow"));
            // The question takes the keys, starting on the safe answer; back is "No".
            menu.Run.StepSeconds(0.4f);
            Assert.Equal("No", menu.Selected);
            menu.Press("Cancel");
            Assert.Equal(ScreenStates.PanelOut, menu.State("ResetWindow"));
            Assert.Equal(ScreenStates.PanelIn, menu.State("ContinueBar"));

            menu.Click("ContinueBar/NewGame");
            menu.Run.StepSeconds(0.4f);
            menu.Click("ResetWindow/Panel/Yes");
            menu.Run.StepSeconds(0.4f);
            Assert.Equal("MainMenu", menu.Scene);
            Assert.True(File.Exists(folder + SaveFiles.ProgressFileName));
            menu.Run.StepSeconds(0.2f);
            Assert.Equal("Level0", menu.Scene);
            Assert.False(File.Exists(folder + SaveFiles.ProgressFileName));
            Assert.Equal(700, GlobalControl.control.xPoints);
            Assert.False(GlobalControl.control.firstGameEver);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Continue_loads_the_saved_level()
    {
        var folder = MenuRun.NewFolder();
        try
        {
            MenuRun.SaveAGame(folder);
            using var menu = new MenuRun(folder);
            menu.Run.StepSeconds(0.4f);
            menu.Press("Submit");
            Assert.Equal("Level5", menu.Scene);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_options_button_shows_and_hides_the_panel_and_the_shop_closes_it_so_the_next_press_shows_it_again()
    {
        using var menu = new MenuRun();
        var screen = menu.Run.Find<MenuScreen>();
        menu.Run.StepSeconds(0.4f);
        menu.Click("StartBar/Options");
        Assert.True(screen.appeared);
        Assert.Equal(ScreenStates.MenuOptionsIn, menu.State("Options"));
        menu.Click("StartBar/Options");
        Assert.False(screen.appeared);
        Assert.Equal(ScreenStates.MenuOptionsOut, menu.State("Options"));
        menu.Click("StartBar/Options");
        menu.Click("StartBar/Shop");
        Assert.False(screen.appeared);
        Assert.Equal(ScreenStates.MenuOptionsOut, menu.State("Options"));
        Assert.Equal(ScreenStates.PanelIn, menu.State("ShopBar"));
        Assert.Equal(ScreenStates.PanelOut, menu.State("StartBar"));
        menu.Click("StartBar/Options");
        Assert.True(screen.appeared);
    }

    [Fact]
    public void The_keys_open_the_options_back_closes_them_and_the_shop_leads_to_the_donate_panel_and_back()
    {
        using var menu = new MenuRun();
        menu.Run.StepSeconds(0.4f);
        menu.Push("Vertical", -1f);
        Assert.Equal("Options", menu.Selected);
        menu.Press("Submit");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal("Graphics", menu.Selected);
        // The bar behind the panel is out of the keys' reach.
        Assert.False(menu.Ui.IsNavigable(menu.Part("StartBar/Exit").GetComponent<Button>()!));
        menu.Press("Cancel");
        Assert.False(menu.Run.Find<MenuScreen>().appeared);
        Assert.Equal("Options", menu.Selected);
        menu.Run.StepSeconds(0.4f);

        menu.Push("Vertical", -1f);
        Assert.Equal("Shop", menu.Selected);
        menu.Press("Submit");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal("Pack1000", menu.Selected);
        menu.Click("ShopBar/Panel/Donate");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("DonateBar"));
        menu.Press("Cancel");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("ShopBar"));
        menu.Press("Cancel");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("StartBar"));
        Assert.Equal("Shop", menu.Selected);
    }

    [Fact]
    public void Points_earned_while_the_menu_is_open_show_in_the_next_frame_and_exit_quits()
    {
        using var menu = new MenuRun();
        var count = menu.Part("Points/Count").GetComponent<TextField>()!;
        Assert.Equal("0", count.Text);
        GlobalControl.control.xPoints = 2500;
        menu.Run.Step();
        Assert.Equal("2500", count.Text);
        menu.Run.StepSeconds(0.4f);
        menu.Click("StartBar/Exit");
        Assert.True(menu.Sim.QuitRequested);
    }
}
