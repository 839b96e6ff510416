using Microsoft.Xna.Framework.Input;

namespace Quarrow.Desktop.Input;

/// <summary>
/// The keyboard as the window's key events report it. A key pressed and released between two frames is a tap for the
/// next frame, so a quick press is never lost the way a poll between frames would lose it.
/// </summary>
internal sealed class KeyLatch
{
    private readonly HashSet<Keys> held = new();
    private readonly HashSet<Keys> pressedSinceFrame = new();
    private readonly List<Keys> tapped = new();

    /// <summary>A key went down; the repeats a held key sends are not new presses.</summary>
    public void Down(Keys key)
    {
        if (!held.Add(key)) return;
        pressedSinceFrame.Add(key);
    }

    public void Up(Keys key) => held.Remove(key);

    public bool IsHeld(Keys key) => held.Contains(key);

    /// <summary>Pressed since the last frame and already let go.</summary>
    public bool IsTapped(Keys key) => pressedSinceFrame.Contains(key) && !held.Contains(key);

    public IReadOnlyCollection<Keys> Held => held;

    /// <summary>The keys tapped since the last frame.</summary>
    public IReadOnlyList<Keys> Tapped
    {
        get
        {
            tapped.Clear();
            foreach (var k in pressedSinceFrame)
            {
                if (!held.Contains(k)) tapped.Add(k);
            }
            return tapped;
        }
    }

    /// <summary>A frame has read the keys: taps already seen are forgotten.</summary>
    public void FrameConsumed() => pressedSinceFrame.Clear();

    /// <summary>Forgets everything: with the focus gone no key-up will arrive for the keys held now.</summary>
    public void Clear()
    {
        held.Clear();
        pressedSinceFrame.Clear();
    }
}
