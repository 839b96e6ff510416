using Quarrow.Engine;
using Quarrow.Engine.Interface;
using Quarrow.Game.Hud;

namespace Quarrow.Game.Screens;

/// <summary>
/// Every button of an in-game bar, clickable ones and the on-screen buttons that hold an input, so a screen can make
/// the bar ignore presses while it holds the game. The list is taken once, inactive buttons included (the gun-shop
/// button is switched on later in the level), so opening a screen walks no hierarchy and allocates nothing.
/// </summary>
public sealed class BarButtons
{
    private readonly List<Button> buttons = new();
    private readonly List<OnScreenButton> holds = new();

    public BarButtons(GameObject? bar)
    {
        if (bar == null) return;
        bar.GetComponentsInChildren(buttons, includeInactive: true);
        bar.GetComponentsInChildren(holds, includeInactive: true);
    }

    /// <summary>Switches every button of the bar on or off; an on-screen button let go of this way releases its input.</summary>
    public void Enable(bool on)
    {
        foreach (var b in buttons)
        {
            if (!b.IsDestroyed) b.Enabled = on;
        }
        foreach (var h in holds)
        {
            if (!h.IsDestroyed) h.Enabled = on;
        }
    }
}
