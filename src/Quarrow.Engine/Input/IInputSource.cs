namespace Quarrow.Engine.Input;

/// <summary>
/// Where input comes from: the program's keyboard, mouse and game pads, a test's script, or a recorded session. The
/// input module asks once at the start of every frame and the source writes what holds at that moment into the frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Writes the input for the frame about to run into <paramref name="frame"/>, which arrives cleared of input. A
    /// source that reuses its names and lists allocates nothing here.
    /// </summary>
    void Sample(InputFrame frame);
}

/// <summary>No devices: nothing is ever pressed.</summary>
public sealed class NullInputSource : IInputSource
{
    public static readonly NullInputSource Instance = new();

    public void Sample(InputFrame frame) { }
}
