/*
 * Compares the actions that can be bound with the names the game reads, in both directions, so
 * that adding an input on one side only fails here. It also keeps the default keys apart from
 * those the firing range reads directly.
 */
using Quarrow.Desktop.Input;
using Quarrow.Game.Player.Guns;
using Quarrow.Game.Setup;

namespace Quarrow.Desktop.Tests.Input;

/// <summary>The controls drive the inputs the game reads, by the game's own list of names, and no key does two things.</summary>
public class InputNamesTests
{
    [Fact]
    public void Every_bindable_action_is_an_input_the_game_reads_and_every_input_has_an_action()
    {
        foreach (var action in Bindings.Actions)
        {
            // An axis is bound as two actions, one for each direction: "Vertical+" loses its sign
            // and is looked up among the axes, while "Fire" is looked up among the buttons.
            var signed = action.EndsWith('+') || action.EndsWith('-');
            Assert.Contains(signed ? action[..^1] : action, signed ? InputNames.Axes : InputNames.Buttons.Concat(InputNames.MenuButtons));
        }
        foreach (var axis in InputNames.Axes)
        {
            Assert.Contains(axis + "-", Bindings.Actions);
            Assert.Contains(axis + "+", Bindings.Actions);
        }
        foreach (var button in InputNames.Buttons.Concat(InputNames.MenuButtons)) Assert.Contains(button, Bindings.Actions);
    }

    [Fact]
    public void No_key_the_firing_range_reads_itself_is_bound_to_an_action()
    {
        var defaults = Bindings.Defaults();
        // Bindings hold the framework's keys and the range reads the engine's, so they are
        // translated before comparing; a key without an engine counterpart becomes None.
        var bound = Bindings.Actions.SelectMany(defaults.For).Where(c => !c.IsPadButton)
            .Select(c => KeyNames.TryGet(c.AsKey, out var k) ? k : Quarrow.Engine.Input.Key.None)
            .ToHashSet();
        Assert.DoesNotContain(GunNumberKeys.KeysRead, bound.Contains);
    }
}
