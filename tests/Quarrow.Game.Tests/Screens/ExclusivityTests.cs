/*
 * Checks that the pause, heal and shop screens shut each other out, toggle with their own input
 * and freeze time while open. Each test builds a ScreenRig, taps inputs and reads the result from
 * the time scale and from Snapshot, which gathers the three open flags. Open brings up the screen
 * that is to block the others, including the two that no input opens. The last tests follow the
 * dimmer, which outlasts the pause panel by a short delay.
 */
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

/// <summary>"Pause", "Heal" and "Shop" open their screen only while no other screen holds the game.</summary>
public sealed class ExclusivityTests
{
    public static TheoryData<string, string> Blocked => new()
    {
        // the screen up, the input pressed: nothing happens
        { InputNames.Heal, InputNames.Pause },
        { InputNames.Heal, InputNames.Shop },
        { InputNames.Pause, InputNames.Heal },
        { InputNames.Pause, InputNames.Shop },
        { InputNames.Shop, InputNames.Pause },
        { InputNames.Shop, InputNames.Heal },
        { "GameOver", InputNames.Pause },
        { "GameOver", InputNames.Heal },
        { "GameOver", InputNames.Shop },
        { "RateUs", InputNames.Pause },
        { "RateUs", InputNames.Heal },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void An_input_is_ignored_while_another_screen_holds_the_game(string open, string pressed)
    {
        // With the weaponry found, the shop input has no other reason to be refused than the open
        // screen.
        using var rig = new ScreenRig(state: s => s.weaponryOn = true);
        Open(rig, open);
        // Taken after the first screen is up, so the comparison notices both a second screen
        // opening and the first one closing.
        var before = Snapshot(rig);
        Assert.Equal(0f, rig.TimeScale);

        rig.Tap(pressed);
        rig.Step(3);

        Assert.Equal(before, Snapshot(rig));
        Assert.Equal(0f, rig.TimeScale);
    }

    [Theory]
    [InlineData(InputNames.Pause)]
    [InlineData(InputNames.Heal)]
    [InlineData(InputNames.Shop)]
    public void Each_input_opens_its_screen_and_a_second_press_closes_it(string input)
    {
        using var rig = new ScreenRig(state: s => s.weaponryOn = true);
        rig.Tap(input);
        Assert.Equal(0f, rig.TimeScale);
        // Exactly one flag may be set, the one that belongs to the pressed input.
        Assert.Equal((input == InputNames.Pause, input == InputNames.Heal, input == InputNames.Shop), Snapshot(rig));
        rig.Tap(input);
        Assert.Equal(1f, rig.TimeScale);
        Assert.Equal((false, false, false), Snapshot(rig));
    }

    [Fact]
    public void The_shop_stays_shut_before_the_weaponry_is_found_and_after_the_player_has_died()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Shop);
        Assert.False(rig.Shop.gunShopBarShowed);
        // Clears the first obstacle, so that the second refusal can only come from the death.
        rig.State.weaponryOn = true;
        rig.State.didDie = true;
        rig.Tap(InputNames.Shop);
        Assert.False(rig.Shop.gunShopBarShowed);
        Assert.Equal(1f, rig.TimeScale);
    }

    [Fact]
    public void Pausing_twice_pauses_then_resumes_and_the_dimmer_goes_0_4_s_after_the_resume()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Pause);
        Assert.True(rig.Pause.pausedScreenActive);
        Assert.Contains("{\"cmd\":\"7\",\"name\":\"pause\"}", rig.Activity.Commands);
        Assert.True(rig.Animator("Dimmer/PauseMenu").IsInState(ScreenStates.PanelIn));
        Assert.True(rig.Level.Animator("Canvas/TopBar").IsInState(ScreenStates.TopBarOut));

        rig.Tap(InputNames.Pause);
        Assert.False(rig.Pause.pausedScreenActive);
        Assert.True(rig.Animator("Dimmer/PauseMenu").IsInState(ScreenStates.PanelOut));
        Assert.True(rig.Level.Animator("Canvas/TopBar").IsInState(ScreenStates.TopBarIn));
        // Looks at 0.3 s and then at 0.5 s, one on either side of the 0.4 s delay.
        rig.Level.Run.StepSeconds(0.3f);
        Assert.True(rig.Part("Dimmer").ActiveSelf);
        rig.Level.Run.StepSeconds(0.2f);
        Assert.False(rig.Part("Dimmer").ActiveSelf);
    }

    [Fact]
    public void Pausing_again_within_the_dimmers_fade_keeps_the_dimmer()
    {
        using var rig = new ScreenRig();
        rig.Tap(InputNames.Pause);
        rig.Tap(InputNames.Pause);
        rig.Step(3);
        // The third press falls inside the 0.4 s after the resume. Stepping a full second then
        // passes the moment at which that resume would have hidden the dimmer, and it must still
        // be showing.
        rig.Tap(InputNames.Pause);
        rig.Level.Run.StepSeconds(1f);
        Assert.True(rig.Pause.pausedScreenActive);
        Assert.True(rig.Part("Dimmer").ActiveSelf);
    }

    /// <summary>
    /// Game over and the rating menu are opened by calling their methods, followed by a frame. Any
    /// other name is tapped as an input, so it has to be a valid input name.
    /// </summary>
    private static void Open(ScreenRig rig, string screen)
    {
        switch (screen)
        {
            case "GameOver":
                rig.GameOver.GameOver();
                rig.Step();
                break;
            case "RateUs":
                rig.Pause.RateUsMenu();
                rig.Step();
                break;
            default:
                rig.Tap(screen);
                break;
        }
    }

    /// <summary>
    /// A tuple compares by value, so two snapshots can be checked for equality directly. The game
    /// over and rating screens have no flag in it.
    /// </summary>
    private static (bool Paused, bool Healing, bool Shopping) Snapshot(ScreenRig rig) =>
        (rig.Pause.pausedScreenActive, rig.Pause.healScreenActive, rig.Shop.gunShopBarShowed);
}
