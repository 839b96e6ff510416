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

    protected override void OnEnabled()
    {
        var events = Simulation.FindByName("EventSystem")?.GetComponent<EventSystem>();
        if (events != null) events.SetSelectedGameObject(firstButton);
        else InterfaceSystem.Of(Simulation).SetSelected(firstButton);
    }
}
