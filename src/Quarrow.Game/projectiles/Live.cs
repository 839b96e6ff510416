using Quarrow.Engine;

namespace Quarrow.Game.Projectiles;

/// <summary>
/// The enabled components of one kind on active objects of one simulation, kept as they come and go, so whatever must
/// look at all of them each frame (every blast, every young damage number) reads a short list instead of searching the
/// whole scene. A component joins in its OnEnabled and leaves in its OnDisabled.
/// </summary>
public sealed class Live<T> where T : Component
{
    private readonly List<T> items = new();

    /// <summary>The live components of <paramref name="sim"/>, in the order they came.</summary>
    public static IReadOnlyList<T> In(Simulation sim) => Of(sim).items;

    internal static void Add(T item) => Of(item.Simulation).items.Add(item);

    internal static void Remove(T item) => Of(item.Simulation).items.Remove(item);

    private static Live<T> Of(Simulation sim)
    {
        var live = sim.Service<Live<T>>();
        if (live == null)
        {
            live = new Live<T>();
            sim.SetService(live);
        }
        return live;
    }
}
