namespace Quarrow.Engine.Interface;

/// <summary>
/// On a panel: the back input clicks <see cref="Target"/> (the panel's own back or close button), so going back works
/// the same from the keys, the pad and the pointer. The back input goes to the panel holding the selection; with
/// nothing selected, to the panel whose button is reachable and that opened last.
/// </summary>
public sealed class BackButton : Component, ICancelHandler
{
    private InterfaceSystem? system;

    /// <summary>The button the back input clicks.</summary>
    public Button? Target;

    /// <summary>Whether the back input can reach the panel now: its button is live and on the screen, not covered.</summary>
    public bool CanGoBack => Target != null && !Target.IsDestroyed && (system ?? InterfaceSystem.Of(Simulation)).IsNavigable(Target);

    /// <summary>
    /// Reachable at the end of the last frame. A panel that a play input opened this frame (Esc pauses and goes back)
    /// must not be closed by the same press.
    /// </summary>
    internal bool WasReachable;

    public void OnCancel()
    {
        if (Target != null && !Target.IsDestroyed) Target.Click();
    }

    protected internal override void OnEnabled()
    {
        system ??= InterfaceSystem.Of(Simulation);
        system.Add(this);
    }

    protected internal override void OnDisabled()
    {
        WasReachable = false;
        system?.Remove(this);
    }
}
