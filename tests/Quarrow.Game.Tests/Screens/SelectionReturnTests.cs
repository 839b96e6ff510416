/*
 * Checks where the selection lands when a panel closes, first in the main menu through MenuRun and
 * then in the level through ScreenRig. The tests select an opener, submit it, let the slide pass,
 * go back with the cancel input and compare the selection with the opener. The menu theory reads
 * its moves from small step strings that Split takes apart. The last test closes the whole pause
 * screen instead, after which the selection must start afresh.
 */
using Quarrow.Engine.Interface;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

/// <summary>
/// A panel closed with the keys gives the selection back to the button that opened it, in the menu and in the level;
/// a screen closed altogether opens afresh on its first button.
/// </summary>
public sealed class SelectionReturnTests
{
    // Each step: "open PATH" selects the button and presses submit, "back" presses the back input, "is NAME" is what
    // the selection must be on then.
    [Theory]
    [InlineData("open StartBar/Options", "is Graphics", "back", "is Options")]
    [InlineData("open StartBar/Shop", "is Pack1000", "open ShopBar/Panel/Donate", "back", "is Donate", "back", "is Shop")]
    [InlineData("open StartBar/Options", "open Options/Page/Panel/Display", "is FullScreen", "back", "is Display", "back", "is Options")]
    public void In_the_menu_back_returns_to_the_opener(params string[] steps)
    {
        // The display options are registered through the before hook, and the case that opens the
        // Display page expects FullScreen to be selected there.
        using var menu = new MenuRun(before: run => run.Simulation.SetService<IDisplayOptions>(new FixedDisplay()));
        menu.Run.StepSeconds(0.4f);
        foreach (var step in steps)
        {
            var (verb, arg) = Split(step);
            switch (verb)
            {
                case "open":
                    // The opener is selected directly, so a case does not depend on how many axis
                    // steps lead to it; the submit press still goes through the input.
                    menu.Ui.SetSelected(menu.Part(arg));
                    menu.Press("Submit");
                    break;
                case "back":
                    menu.Press("Cancel");
                    break;
                // Any verb other than open and back lands here and is taken as a check, so a
                // mistyped verb shows up as a failed comparison with the selection.
                default:
                    Assert.Equal(arg, menu.Selected);
                    break;
            }
            menu.Run.StepSeconds(0.4f);
        }
    }

    [Fact]
    public void The_question_before_a_new_game_gives_the_selection_back_to_new_game_on_the_continue_bar()
    {
        var folder = MenuRun.NewFolder();
        try
        {
            // The game has to be saved before the menu is built on the same folder, because the
            // test needs the continue bar with its NewGame button.
            MenuRun.SaveAGame(folder);
            using var menu = new MenuRun(folder);
            menu.Run.StepSeconds(0.4f);
            // One push down moves the selection to NewGame, and submitting it brings up the
            // question with No selected.
            menu.Push("Vertical", -1f);
            menu.Press("Submit");
            menu.Run.StepSeconds(0.4f);
            Assert.Equal("No", menu.Selected);
            menu.Press("Cancel");
            menu.Run.StepSeconds(0.4f);
            // The whole path is compared, because the name alone would not tell which bar the
            // button belongs to.
            Assert.Equal("Menu/ContinueBar/NewGame", menu.Ui.SelectedObject?.Path);
        }
        finally
        {
            // The menu is declared inside the try block, so it is disposed before this runs and
            // the folder is deleted only after the menu has let go of it.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(InputNames.Pause, "Dimmer/PauseMenu/Options", "Graphics", "Options")]
    [InlineData(InputNames.Pause, "Dimmer/PauseMenu/MainMenu", "No", "MainMenu")]
    [InlineData(InputNames.Shop, "Dimmer/ShopPanel/TopUp", "Pack1", "TopUp")]
    public void In_the_level_back_returns_to_the_opener(string screen, string opener, string firstInside, string back)
    {
        using var rig = new ScreenRig(state: s => s.weaponryOn = true);
        var ui = InterfaceSystem.Of(rig.Sim);
        rig.Tap(screen);
        rig.Step(15);
        ui.SetSelected(rig.Part(opener));
        rig.Tap(InputNames.Submit);
        rig.Step(15);
        Assert.Equal(firstInside, ui.SelectedObject?.Name);
        rig.Tap(InputNames.Cancel);
        rig.Step(15);
        Assert.Equal(back, ui.SelectedObject?.Name);
    }

    [Fact]
    public void A_pause_menu_closed_from_its_options_opens_again_on_resume()
    {
        using var rig = new ScreenRig();
        var ui = InterfaceSystem.Of(rig.Sim);
        rig.Tap(InputNames.Pause);
        rig.Step(15);
        ui.SetSelected(rig.Part("Dimmer/PauseMenu/Options"));
        rig.Tap(InputNames.Submit);
        rig.Step(15);
        // Resuming by a direct call while the options are still on top closes both at once,
        // without the step back that would return the selection to the Options button.
        rig.Pause.ResumeGame();
        rig.Step(30);
        Assert.Null(ui.SelectedObject);

        rig.Tap(InputNames.Pause);
        rig.Step(15);
        Assert.Equal("Resume", ui.SelectedObject?.Name);
        // With the options gone, back from the menu itself resumes; it does not look for the options' opener.
        rig.Tap(InputNames.Cancel);
        Assert.False(rig.Pause.pausedScreenActive);
    }

    private static (string Verb, string Arg) Split(string step)
    {
        var space = step.IndexOf(' ');
        // Cuts at the first space only: "open StartBar/Options" gives "open" and
        // "StartBar/Options", and "back", which has no space, gives "back" and an empty argument.
        return space < 0 ? (step, "") : (step[..space], step[(space + 1)..]);
    }

    /// <summary>
    /// Keeps the display settings in plain properties, so a test can open the Display page without
    /// touching a real window.
    /// </summary>
    private sealed class FixedDisplay : IDisplayOptions
    {
        public bool FullScreen { get; set; }
        public int Scale { get; set; } = DisplayScale.Largest;
        public int MaxScale => 3;
    }
}
