namespace Quarrow.Engine.Interface;

/// <summary>
/// Marks an interface element made for fingers (an on-screen stick or button), with everything under it: it is drawn,
/// hit and reached by the keys only while the player plays by touch (<see cref="Input.InputModule.TouchInUse"/>).
/// Once a key, a pad or the mouse takes over it hides, and a press it held is let go.
/// </summary>
public sealed class TouchControl : Component
{
}
