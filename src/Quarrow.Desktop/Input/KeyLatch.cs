using Microsoft.Xna.Framework.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The keyboard as the window's key events report it. A key pressed and released between two frames still counts
/// as held for the next frame, so a quick tap is never lost the way a poll between frames would lose it.
/// </summary>
internal sealed class KeyLatch
{
    private readonly HashSet<Keys> held = new();
    private readonly HashSet<Keys> pressedSinceFrame = new();

    public void Down(Keys key)
    {
        held.Add(key);
        pressedSinceFrame.Add(key);
    }

    public void Up(Keys key) => held.Remove(key);

    /// <summary>Held now, or pressed at some moment since the last frame.</summary>
    public bool IsDown(Keys key) => held.Contains(key) || pressedSinceFrame.Contains(key);

    /// <summary>Every key that counts as down for the coming frame.</summary>
    public IEnumerable<Keys> Down() => held.Union(pressedSinceFrame);

    /// <summary>A frame has read the keys: taps already seen are forgotten.</summary>
    public void FrameConsumed() => pressedSinceFrame.Clear();

    /// <summary>Forgets everything: with the focus gone no key-up will arrive for the keys held now.</summary>
    public void Clear()
    {
        held.Clear();
        pressedSinceFrame.Clear();
    }
}
