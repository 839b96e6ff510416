namespace Quarrow.Tools.Fuzz;

/// <summary>
/// One parser under fuzzing: its real inputs, the tokens its format adds, and how one input is read. <see cref="Read"/>
/// returns true when the input was accepted and false when the parser refused it in its documented way (its own
/// exception, naming the file and line or place; or, for a reader that never throws, its documented sign of a refusal).
/// Anything else it throws is a fault.
/// </summary>
public sealed record FuzzTarget(string Name, IReadOnlyList<string> Seeds, IReadOnlyList<string> Tokens, Func<string, bool> Read)
{
    /// <summary>Inputs are bytes rather than text (each character holds one byte, 0 to 255).</summary>
    public bool Binary { get; init; }

    /// <summary>Inputs come from a file read as UTF-8, as opposed to a message handed over as a string.</summary>
    public bool FromFile { get; init; } = true;
}
