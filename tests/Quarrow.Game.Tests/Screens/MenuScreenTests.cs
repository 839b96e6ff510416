/*
 * Plays through the main menu with keys and clicks and checks which bar, window or panel is in,
 * which button holds the selection and which scene follows. Each test opens its own MenuRun; those
 * that need a saved game first write one into a folder they share with the menu and delete
 * afterwards. Bars and windows move by animation, so the tests step a few tenths of a second
 * before reading the selection or pressing on. Click reaches a button directly, while Press and
 * Push go through the input and so depend on what is selected.
 */
using Quarrow.Engine.Interface;
using Quarrow.Game.Ads;
using Quarrow.Game.Screens;
using Quarrow.Game.State;
using Quarrow.Game.Tests.Level;

namespace Quarrow.Game.Tests.Screens;

/// <summary>The main menu: which bar shows, the confirmation before a saved game goes, the panels, the points.</summary>
public class MenuScreenTests
{
    /// <summary>
    /// With nothing stored the menu writes 2 itself; a stored 1 or 3 must come through the start
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void On_the_first_start_only_the_new_game_bar_slides_in_and_a_chosen_difficulty_is_kept(int? stored, int expected)
    {
        // For null the key is left unset, not written as zero, so the menu meets a true first
        // start.
        using var menu = new MenuRun(before: run => { if (stored is { } d) run.Settings.SetInt(SettingsKeys.Difficulty, d); });
        Assert.Equal(expected, menu.Run.Settings.GetInt(SettingsKeys.Difficulty));
        Assert.False(menu.Part("ContinueBar").ActiveSelf);
        // The bar waits before it slides in: it has not moved after the first frame, and it is in
        // 0.3 s later.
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
        // The folder is handed to both the level and the menu, so neither owns it and the finally
        // block has to delete it.
        var folder = MenuRun.NewFolder();
        try
        {
            MenuRun.SaveAGame(folder, points: 700);
            using var menu = new MenuRun(folder);
            menu.Run.StepSeconds(0.4f);
            Assert.False(menu.Part("StartBar").ActiveSelf);
            Assert.Equal("Continue", menu.Selected);
            // A single push down moves from Continue to the button that starts over.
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
            // Once the question has gone, nothing of it stands over the bar: the keys are back on the button that
            // asked, and it asks again.
            menu.Run.StepSeconds(0.5f);
            // Selection alone is not enough. The button must also be navigable again and the
            // window's No must not be, otherwise the faded question would still catch the keys.
            var newGame = menu.Part("ContinueBar/NewGame").GetComponent<Button>()!;
            Assert.Equal("NewGame", menu.Selected);
            Assert.True(menu.Ui.IsNavigable(newGame));
            Assert.False(menu.Ui.IsNavigable(menu.Part("ResetWindow/Panel/No").GetComponent<Button>()!));
            menu.Press("Submit");
            Assert.Equal(ScreenStates.PanelIn, menu.State("ResetWindow"));
            menu.Run.StepSeconds(0.4f);
            Assert.Equal("No", menu.Selected);
            menu.Press("Cancel");
            menu.Run.StepSeconds(0.5f);

            // The third round goes by clicks, and this time the answer is Yes.
            menu.Click("ContinueBar/NewGame");
            menu.Run.StepSeconds(0.4f);
            menu.Click("ResetWindow/Panel/Yes");
            menu.Run.StepSeconds(0.4f);
            // The answer takes effect with a delay: 0.4 s after the click the menu is still loaded
            // and the progress file still exists. At 0.6 s the intro has replaced the menu and the
            // file is gone.
            Assert.Equal("MainMenu", menu.Scene);
            Assert.True(File.Exists(folder + SaveFiles.ProgressFileName));
            menu.Run.StepSeconds(0.2f);
            Assert.Equal("Level0", menu.Scene);
            Assert.False(File.Exists(folder + SaveFiles.ProgressFileName));
            // The 700 points were saved with the game and must survive the deletion of its
            // progress.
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
            // Continue is already selected when a saved game exists, so submitting without moving
            // is enough. Level5 is the level SaveAGame starts.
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
        // Opening the shop must also reset the appeared flag. If it stayed true, the next press of
        // the options button would close a panel that is already closed, and the last assert would
        // fail.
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
        // The order down the bar is NewGame, Options, Shop, so one push reaches Options and
        // another one further down reaches Shop.
        menu.Push("Vertical", -1f);
        Assert.Equal("Options", menu.Selected);
        menu.Press("Submit");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal("Graphics", menu.Selected);
        // The bar behind the panel is out of the keys' reach.
        Assert.False(menu.Ui.IsNavigable(menu.Part("StartBar/Exit").GetComponent<Button>()!));
        menu.Press("Cancel");
        Assert.False(menu.Run.Find<MenuScreen>().appeared);
        // Closing the panel gives the selection back to the button that opened it; the next push
        // down starts from there.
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
        // Back goes one level at a time: from the donate panel to the shop, then from the shop to
        // the start bar, with the selection on the shop button again.
        menu.Press("Cancel");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("ShopBar"));
        menu.Press("Cancel");
        menu.Run.StepSeconds(0.4f);
        Assert.Equal(ScreenStates.PanelIn, menu.State("StartBar"));
        Assert.Equal("Shop", menu.Selected);
    }

    [Theory]
    [InlineData("Pack1000", IAPButtonScript.WatchVideoLabel)]
    [InlineData("Pack2500", IAPButtonScript.WatchVideoLabelLargerPacks)]
    [InlineData("Pack4000", IAPButtonScript.WatchVideoLabelLargerPacks)]
    public void A_shop_pack_shows_its_label_on_its_own_plate_under_the_amount_and_the_picture(string pack, string label)
    {
        using var menu = new MenuRun();
        var button = menu.Part("ShopBar/Panel/" + pack);
        var script = button.GetComponent<IAPButtonScript>();
        Assert.NotNull(script);
        // The script must point at the text of its own pack; a reference to a neighbour's text
        // would put the label on the wrong plate.
        Assert.Same(menu.Part($"ShopBar/Panel/{pack}/Text").GetComponent<TextField>(), script.priceText);
        Assert.Equal(label, script.priceText!.Text);

        // Top to bottom without touching: the picture, the amount's box, then the label's line (its own font's height).
        var picture = Box(menu.Part($"ShopBar/Panel/{pack}/Video"));
        var amount = Box(menu.Part($"ShopBar/Panel/{pack}/Amount"));
        var plate = Box(button);
        var labelCentre = script.priceText.GetComponent<RectTransform>()!.WorldCentre.Y;
        var labelHalf = script.priceText.FontSize * button.Transform.LossyScale.Y / 2f;
        // Y grows upwards, so one thing lies above another when its bottom is at or over the
        // other's top. Equal values pass.
        Assert.True(picture.Bottom >= amount.Top, $"the amount ({amount}) runs into the picture ({picture})");
        Assert.True(amount.Bottom >= labelCentre + labelHalf, $"the label at {labelCentre} runs into the amount ({amount})");
        Assert.True(picture.Top <= plate.Top && labelCentre - labelHalf >= plate.Bottom, "the pack's contents leave its plate");
    }

    /// <summary>
    /// Takes the highest and lowest of the four corners, so the result does not depend on the order
    /// in which they come.
    /// </summary>
    private static (float Top, float Bottom) Box(Engine.GameObject obj)
    {
        var rect = obj.GetComponent<RectTransform>()!;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        var ys = new[] { corners[0].Y, corners[1].Y, corners[2].Y, corners[3].Y };
        return (ys.Max(), ys.Min());
    }

    [Fact]
    public void Points_earned_while_the_menu_is_open_show_in_the_next_frame_and_exit_quits()
    {
        using var menu = new MenuRun();
        var count = menu.Part("Points/Count").GetComponent<TextField>()!;
        Assert.Equal("0", count.Text);
        // The points are changed behind the menu's back, without telling it, so the text can only
        // follow if the menu reads the value again while it runs.
        GlobalControl.control.xPoints = 2500;
        menu.Run.Step();
        Assert.Equal("2500", count.Text);
        menu.Run.StepSeconds(0.4f);
        menu.Click("StartBar/Exit");
        Assert.True(menu.Sim.QuitRequested);
    }
}
