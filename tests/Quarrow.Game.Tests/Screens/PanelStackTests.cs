using Quarrow.Engine;
using Quarrow.Engine.Animation;
using Quarrow.Engine.Interface;
using Quarrow.Game.Screens;
using Quarrow.Game.Setup;

namespace Quarrow.Game.Tests.Screens;

/// <summary>
/// The level's panels open over one another and close from the top, whichever keys a player mixes: back closes only
/// the panel on top, and no panel stays slid in (shown, or waiting behind a switched-off dimmer) once its screen has
/// let the game go.
/// </summary>
public sealed class PanelStackTests
{
    // Each step is a key as the desktop binds it ("Esc" is the pause input and the back input in one frame, "P" only
    // the pause input, "Backspace" only the back input, "H" heal, "B" shop) or "open PATH": the button below the
    // screens selected and submitted. After the steps: the panels slid in, and the selected button ("-" for none).
    [Theory]
    [InlineData("P; open Dimmer/PauseMenu/Options; Esc", "PauseMenu", "Options")]
    [InlineData("P; open Dimmer/PauseMenu/Options; Esc; H", "PauseMenu", "Options")]
    [InlineData("P; open Dimmer/PauseMenu/Options; Esc; Esc", "", "-")]
    [InlineData("P; open Dimmer/PauseMenu/Options; Esc; Esc; H", "HealBar", "HealPoints")]
    [InlineData("P; open Dimmer/PauseMenu/Options; Backspace; Backspace; H", "HealBar", "HealPoints")]
    [InlineData("P; open Dimmer/PauseMenu/Options; P; H", "HealBar", "HealPoints")]
    [InlineData("P; open Dimmer/PauseMenu/Options; P; P", "PauseMenu", "Resume")]
    [InlineData("P; open Dimmer/PauseMenu/Options; P; B", "ShopPanel", "Next")]
    [InlineData("P; open Dimmer/PauseMenu/MainMenu; Esc", "PauseMenu", "MainMenu")]
    [InlineData("P; open Dimmer/PauseMenu/MainMenu; P; H", "HealBar", "HealPoints")]
    [InlineData("P; open Dimmer/PauseMenu/MainMenu; Esc; Esc; P", "PauseMenu", "Resume")]
    [InlineData("H; Esc; P", "PauseMenu", "Resume")]
    [InlineData("H; P; B; Esc", "", "-")]
    [InlineData("B; open Dimmer/ShopPanel/TopUp; Esc", "ShopPanel", "TopUp")]
    [InlineData("B; open Dimmer/ShopPanel/TopUp; B; H", "HealBar", "HealPoints")]
    [InlineData("B; open Dimmer/ShopPanel/TopUp; Esc; Esc; P", "PauseMenu", "Resume")]
    public void Panels_close_from_the_top_and_none_is_left_half_shown(string steps, string shownAtEnd, string selectedAtEnd)
    {
        using var rig = new ScreenRig(state: s => s.weaponryOn = true);
        var ui = InterfaceSystem.Of(rig.Sim);
        foreach (var step in steps.Split("; "))
        {
            Do(rig, ui, step);
            // Every panel ends its slide, so a panel sliding the wrong way shows in its resting place.
            rig.Level.Run.StepSeconds(0.5f);
            var shown = Shown(rig);
            if (LevelScreens.Find(rig.Sim).Holder == ScreenHolder.None)
            {
                Assert.True(shown.Length == 0, $"after \"{step}\" the game runs under {string.Join(", ", shown)}");
                Assert.Equal(1f, rig.TimeScale);
            }
        }
        Assert.Equal(shownAtEnd, string.Join(", ", Shown(rig)));
        Assert.Equal(selectedAtEnd, ui.SelectedObject?.Name ?? "-");
        Assert.Equal(shownAtEnd.Length == 0 ? 1f : 0f, rig.TimeScale);
    }

    private static void Do(ScreenRig rig, InterfaceSystem ui, string step)
    {
        var input = rig.Level.Run.Input;
        if (step.StartsWith("open ", StringComparison.Ordinal))
        {
            ui.SetSelected(rig.Part(step["open ".Length..]));
            input.Tap(InputNames.Submit);
        }
        else
        {
            _ = step switch
            {
                "Esc" => input.Tap(InputNames.Pause).Tap(InputNames.Cancel),
                "P" => input.Tap(InputNames.Pause),
                "Backspace" => input.Tap(InputNames.Cancel),
                "H" => input.Tap(InputNames.Heal),
                "B" => input.Tap(InputNames.Shop),
                _ => throw new ArgumentException($"no step \"{step}\""),
            };
        }
        rig.Step();
    }

    /// <summary>The dimmer's panels whose animator stands slid in, whether or not the dimmer is on now.</summary>
    private static string[] Shown(ScreenRig rig)
    {
        var names = new List<string>();
        foreach (var child in rig.Part("Dimmer").Transform.Children)
        {
            var animator = child.GameObject.GetComponent<Animator>();
            if (animator == null || !child.GameObject.ActiveSelf) continue;
            if (animator.IsInState(ScreenStates.PanelIn) || animator.IsInState(ScreenStates.OptionsIn)) names.Add(child.GameObject.Name);
        }
        return names.ToArray();
    }
}
