/*
 * Gives tests a component whose frame, physics and late handlers call delegates with the probe
 * itself, through which they reach the input module; a null delegate does nothing.
 */
using Quarrow.Engine.Input;

namespace Quarrow.Engine.Tests.Input;

/// <summary>Runs test code in chosen handlers of a live component.</summary>
public sealed class InputProbe : Component
{
    public Action<InputProbe>? Frame;
    public Action<InputProbe>? Step;
    public Action<InputProbe>? Late;

    public InputModule Input => Simulation.Input();

    protected internal override void OnFrame() => Frame?.Invoke(this);
    protected internal override void OnPhysicsStep() => Step?.Invoke(this);
    protected internal override void OnLateFrame() => Late?.Invoke(this);
}
