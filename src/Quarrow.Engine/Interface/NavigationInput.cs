namespace Quarrow.Engine.Interface;

/// <summary>
/// The input names the interface reads to be worked without a pointer: two axes that move the selection, a button that
/// presses the selected element and one that goes back. The game names them from its own input list; a name left empty
/// is not read.
/// </summary>
public sealed record NavigationInput(string HorizontalAxis, string VerticalAxis, string Submit, string Cancel)
{
    /// <summary>An axis must pass this before a step is taken; under it again, the next push steps at once.</summary>
    public float StepThreshold { get; init; } = 0.5f;

    /// <summary>Real seconds an axis is held past the threshold before the selection repeats its step.</summary>
    public float RepeatDelay { get; init; } = 0.4f;

    /// <summary>Real seconds between repeated steps while the axis stays held.</summary>
    public float RepeatInterval { get; init; } = 0.15f;
}
