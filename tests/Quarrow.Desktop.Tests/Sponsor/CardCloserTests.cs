using Quarrow.Desktop.Sponsor;

namespace Quarrow.Desktop.Tests.Sponsor;

/// <summary>Which presses close a sponsor card, and on which update.</summary>
public class CardCloserTests
{
    // The updates from the card's first: E Esc down, C the button down with the pointer on the close box, c down
    // elsewhere, P a pad's back button down, '.' nothing. The number is the update that closes the card, or -1.
    [Theory]
    [InlineData(".E", 1)]
    [InlineData(".EEE", 1)]
    [InlineData("E", -1)]
    [InlineData("EEE", -1)]
    [InlineData("E.E", 2)]
    [InlineData(".C", 1)]
    [InlineData("C", -1)]
    [InlineData(".c", -1)]
    [InlineData(".cC", -1)]
    [InlineData("PP", -1)]
    [InlineData("PP.", 2)]
    [InlineData("..P.", 3)]
    public void Esc_and_a_click_on_the_box_close_as_they_go_down_a_pad_s_back_as_it_comes_up(string updates, int closesAt)
    {
        var closer = new CardCloser();
        closer.NewCard();
        var closed = -1;
        for (var i = 0; i < updates.Length && closed < 0; i++)
        {
            var u = updates[i];
            if (closer.Update(u == 'E', u is 'C' or 'c', u == 'C', u == 'P')) closed = i;
        }
        Assert.Equal(closesAt, closed);
    }

    [Fact]
    public void A_pad_button_held_from_the_card_before_does_not_close_the_next_one_when_let_go()
    {
        var closer = new CardCloser();
        Assert.False(closer.Update(false, false, false, padBackDown: true));
        closer.NewCard();
        Assert.False(closer.Update(false, false, false, padBackDown: false));
    }
}
