using Quarrow.Engine;

namespace Quarrow.Game.Dialogue;

/// <summary>Picks from lists with the simulation's one random generator, so a seeded run picks the same lines.</summary>
public static class ArrayExtensions
{
    /// <summary>An element of the non-empty <paramref name="list"/>, each equally likely.</summary>
    public static T RandomItem<T>(this IReadOnlyList<T> list, Rng random) => list[random.Range(0, list.Count)];
}
