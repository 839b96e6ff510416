namespace Quarrow.Desktop.Sponsor;

/// <summary>
/// Which presses close a sponsor card: Esc and a click on its close box as they go down, a pad's back button as it
/// comes up. A press begun before the card showed is not for it: the Esc that pauses the game brings the pause card
/// up and is still held a moment later. The game does not step behind the card, so a pad button still held when the
/// card goes would reach the game as a fresh press of its own back, closing the panel the card was opened from.
/// </summary>
internal sealed class CardCloser
{
    private bool escapeWasDown;
    private bool clickWasDown;
    private bool padBackWasDown;

    /// <summary>One window update while a card shows: true when this update closes it.</summary>
    public bool Update(bool escapeDown, bool clickDown, bool clickOnCloseBox, bool padBackDown)
    {
        var closing = (escapeDown && !escapeWasDown) || (clickDown && !clickWasDown && clickOnCloseBox) || (!padBackDown && padBackWasDown);
        escapeWasDown = escapeDown;
        clickWasDown = clickDown;
        padBackWasDown = padBackDown;
        return closing;
    }

    /// <summary>A new card: what is held now was pressed for something else, and closes it only once pressed again.</summary>
    public void NewCard()
    {
        escapeWasDown = true;
        clickWasDown = true;
        padBackWasDown = false;
    }
}
