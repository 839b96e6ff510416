using Quarrow.Engine;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// The blasts on active objects of one simulation, kept as they come and go, so whatever must feel every blast each
/// frame reads a short list instead of searching the whole scene.
/// </summary>
public sealed class LiveBlasts
{
    private readonly List<Explotion> blasts = new();

    /// <summary>The blasts of <paramref name="sim"/>, in the order they came.</summary>
    public static IReadOnlyList<Explotion> In(Simulation sim) => Of(sim).blasts;

    internal static void Add(Explotion blast) => Of(blast.Simulation).blasts.Add(blast);

    internal static void Remove(Explotion blast) => Of(blast.Simulation).blasts.Remove(blast);

    private static LiveBlasts Of(Simulation sim)
    {
        var live = sim.Service<LiveBlasts>();
        if (live == null)
        {
            live = new LiveBlasts();
            sim.SetService(live);
        }
        return live;
    }
}
