using Quarrow.Engine;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Screens;

/// <summary>
/// On a panel: when the panel is shown, <see cref="firstButton"/> takes the selection, so keys and pad start on it.
/// A panel shown again after one opened from it closed gives the selection back to the button that opened that one.
/// </summary>
public sealed class SelectButton : Component
{
    /// <summary>The button selected when this object is enabled.</summary>
    public GameObject? firstButton;

    protected override void OnEnabled() => Apply();

    /// <summary>Gives the panel the selection now (a panel that slides back in while it stayed active).</summary>
    public void Apply() => InterfaceSystem.Of(Simulation).Panels.Focus(GameObject, firstButton);
}
