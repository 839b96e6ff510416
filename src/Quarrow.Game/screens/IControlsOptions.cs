namespace Quarrow.Game.Screens;

/// <summary>
/// The program's controls as the controls page edits them; the desktop program offers it as a simulation service.
/// Actions are the bindings file's names ("Fire", "Horizontal-"...). Rebinding waits for the next key or pad button
/// the player presses and writes the bindings file.
/// </summary>
public interface IControlsOptions
{
    /// <summary>Every action, in the file's order.</summary>
    IReadOnlyList<string> Actions { get; }

    /// <summary>The controls that drive the action now, as the player reads them ("Space, J, PadA").</summary>
    string ControlsOf(string action);

    /// <summary>From now on the next key or pad button pressed goes to <paramref name="action"/> (or is refused).</summary>
    void Listen(string action);

    /// <summary>No action waits for a key any more; the next key or pad button does what it always does.</summary>
    void StopListening();

    /// <summary>The action waiting for its key, or null.</summary>
    string? Listening { get; }

    /// <summary>
    /// The outcome of the last rebinding, once: null while none is new. Refused names the control and the action that
    /// keeps it.
    /// </summary>
    RebindResult? TakeResult();

    /// <summary>Every action back to its default controls, written to the file.</summary>
    void ResetToDefaults();
}

/// <summary>How a rebinding ended: bound (the control now drives the action), refused (another action keeps it), or reserved by the window.</summary>
public sealed record RebindResult(RebindOutcome Outcome, string Action, string Control, string? Holder = null);

public enum RebindOutcome
{
    Bound,
    Taken,
    Reserved,
}
