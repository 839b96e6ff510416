using Quarrow.Engine;
using Quarrow.Engine.Input;
using Quarrow.Engine.Interface;

namespace Quarrow.Desktop.Input;

/// <summary>
/// Hands the fingers the input module sampled (the mouse, on the desktop) to the interface as pointer presses, moves
/// and releases. It runs inside the simulation, after input is sampled, so a replayed recording presses the same
/// buttons as the session it was made in.
/// </summary>
internal sealed class TouchPointerBridge : ISimulationModule
{
    private readonly Simulation sim;
    private readonly InputModule input;
    private System.Numerics.Vector2? hover;

    public TouchPointerBridge(Simulation sim, InputModule input)
    {
        this.sim = sim;
        this.input = input;
    }

    void ISimulationModule.BeginFrame()
    {
        var touches = input.Touches;
        var ui = InterfaceSystem.Of(sim);
        Hover(ui, touches.Count);
        if (touches.Count == 0) return;
        foreach (var t in touches)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    ui.PointerDown(t.FingerId, t.Position);
                    break;
                case TouchPhase.Moved:
                    ui.PointerMove(t.FingerId, t.Position);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    ui.PointerUp(t.FingerId, t.Position);
                    break;
            }
        }
    }

    // The mouse over the screen with its button up hovers (and so selects) what it is over. While the button is down
    // the finger's own moves drag instead.
    private void Hover(InterfaceSystem ui, int touchCount)
    {
        var at = input.MousePosition;
        if (at == hover) return;
        hover = at;
        if (at is { } p)
        {
            if (touchCount == 0) ui.PointerMove(MouseFinger.FingerId, p);
        }
        else ui.PointerLeft(MouseFinger.FingerId);
    }
}
