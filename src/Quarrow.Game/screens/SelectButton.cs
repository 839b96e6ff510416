using Quarrow.Engine;
using Quarrow.Engine.Interface;

namespace Quarrow.Game.Screens;

/// <summary>
/// On a panel: when the panel is shown, <see cref="firstButton"/> takes the selection, so keys and pad start on it.
/// </summary>
public sealed class SelectButton : Component
{
    /// <summary>The button selected when this object is enabled.</summary>
    public GameObject? firstButton;

    protected override void OnEnabled() => Apply();

    /// <summary>Gives <see cref="firstButton"/> the selection now (a panel that slides back in while it stayed active).</summary>
    public void Apply()
    {
        var events = Simulation.FindByName("EventSystem")?.GetComponent<EventSystem>();
        if (events != null) events.SetSelectedGameObject(firstButton);
        else InterfaceSystem.Of(Simulation).SetSelected(firstButton);
    }
}
