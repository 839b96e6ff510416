/*
 * Looks the input module up in the simulation on each call, throwing instead of returning null
 * when absent.
 */
namespace Quarrow.Engine.Input;

public static class InputExtensions
{
    /// <summary>The simulation's input module.</summary>
    public static InputModule Input(this Simulation simulation) =>
        simulation.Module<InputModule>() ?? throw new InvalidOperationException("This simulation has no input module; add an InputModule before the first frame.");
}
