namespace Quarrow.Engine.Audio;

public static class AudioExtensions
{
    /// <summary>The simulation's audio module: the listener's volume and mute, and the output.</summary>
    public static AudioModule Audio(this Simulation simulation) =>
        simulation.Module<AudioModule>() ?? throw new InvalidOperationException("This simulation has no audio module; add an AudioModule before the first frame.");
}
