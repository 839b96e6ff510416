/*
 * Checks how held keys, quick taps, pad buttons and the stick turn into the axes and buttons of
 * one InputFrame. Map builds an empty frame, hands ActionMapper.Write the two lookups and the
 * stick, and returns the frame it filled. No window or device is involved, and each call gets its
 * own frame and mapper, so tests share no state.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quarrow.Desktop.Input;
using Quarrow.Engine.Input;

namespace Quarrow.Desktop.Tests.Input;

public class ActionMapperTests
{
    private static InputFrame Map(Keys[] held, Keys[]? tapped = null, Vector2 stick = default, Buttons[]? pad = null, Bindings? bindings = null)
    {
        var frame = new InputFrame();
        var down = held.Select(Control.Key).Concat((pad ?? Array.Empty<Buttons>()).Select(Control.Pad)).ToHashSet();
        var taps = (tapped ?? Array.Empty<Keys>()).Select(Control.Key).ToHashSet();
        new ActionMapper(bindings ?? Bindings.Defaults()).Write(frame, down.Contains, taps.Contains, stick);
        return frame;
    }

    /// <summary>
    /// Opposite keys cancel (A and D give -1 + 1 = 0), while two keys for the same direction count
    /// once: Left with A stays at -1, not -2.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.D }, 1f, 0f)]
    [InlineData(new[] { Keys.Left }, -1f, 0f)]
    [InlineData(new[] { Keys.W, Keys.A }, -1f, 1f)]
    [InlineData(new[] { Keys.Down, Keys.Right }, 1f, -1f)]
    [InlineData(new[] { Keys.A, Keys.D }, 0f, 0f)]
    [InlineData(new[] { Keys.Left, Keys.A }, -1f, 0f)]
    public void Movement_keys_set_the_axes(Keys[] held, float horizontal, float vertical)
    {
        var frame = Map(held);
        Assert.Equal(horizontal, frame.Axis("Horizontal"));
        Assert.Equal(vertical, frame.Axis("Vertical"));
    }

    [Fact]
    public void The_stick_adds_to_the_keys_and_the_sum_stays_within_one()
    {
        // D gives 1 and the stick 0.5, so the sum of 1.5 is cut to 1; no vertical key is held, so
        // -0.25 passes through unchanged.
        var frame = Map(new[] { Keys.D }, stick: new Vector2(0.5f, -0.25f));
        Assert.Equal(1f, frame.Axis("Horizontal"));
        Assert.Equal(-0.25f, frame.Axis("Vertical"));
        Assert.Equal(-0.5f, Map(Array.Empty<Keys>(), stick: new Vector2(-0.5f, 0)).Axis("Horizontal"));
    }

    [Fact]
    public void Keys_and_pad_buttons_hold_their_buttons_and_a_quick_tap_is_a_tap()
    {
        var frame = Map(new[] { Keys.Space }, tapped: new[] { Keys.E }, pad: new[] { Buttons.Start });
        // Space fires and, on a screen, presses the selected button.
        Assert.Equal(new[] { "Fire", "Pause", "Submit" }, frame.HeldButtons);
        Assert.Equal(new[] { "Iteract" }, frame.TappedButtons);
    }

    [Fact]
    public void A_button_both_held_and_tapped_through_two_keys_is_held()
    {
        // Q and Tab both drive ChangeGun by default, so the action is held and tapped in the same
        // frame; held wins and the tap is dropped.
        var frame = Map(new[] { Keys.Q }, tapped: new[] { Keys.Tab });
        Assert.Equal(new[] { "ChangeGun" }, frame.HeldButtons);
        Assert.Empty(frame.TappedButtons);
    }

    [Fact]
    public void Rebound_keys_follow_the_bindings()
    {
        // E belongs to Iteract by default, so the text has to move that action to R before Fire
        // can have E.
        var mine = Bindings.Parse("Fire = E\nIteract = R\n");
        var frame = Map(new[] { Keys.E, Keys.Space }, bindings: mine);
        // Space no longer fires; it still presses a screen's selected button.
        Assert.Equal(new[] { "Fire", "Submit" }, frame.HeldButtons);
    }
}
