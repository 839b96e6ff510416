using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quarrow.Game.Tests.Setup;

/// <summary>
/// The order the test classes and their tests run in. By default xunit's own; with QUARROW_TEST_SHUFFLE set to a
/// number, a shuffle seeded by it, so a run in another order shows whether any test leans on what an earlier one left
/// behind (the language, the singletons). The seed is written to the diagnostic messages, so an order can be run again.
/// </summary>
public sealed class ShuffledOrder : ITestCollectionOrderer, ITestCaseOrderer
{
    public const string SeedVariable = "QUARROW_TEST_SHUFFLE";

    private readonly IMessageSink messages;

    public ShuffledOrder(IMessageSink messages) => this.messages = messages;

    private static int? Seed => int.TryParse(Environment.GetEnvironmentVariable(SeedVariable), out var s) ? s : null;

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        if (Seed is not { } seed) return new DefaultTestCollectionOrderer().OrderTestCollections(testCollections);
        messages.OnMessage(new DiagnosticMessage($"Test classes shuffled with {SeedVariable}={seed}."));
        // Sorted first, so the same seed gives the same order whatever order discovery found them in.
        return Shuffle(testCollections.OrderBy(c => c.DisplayName, StringComparer.Ordinal), seed);
    }

    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase
    {
        if (Seed is not { } seed) return new DefaultTestCaseOrderer(messages).OrderTestCases(testCases);
        return Shuffle(testCases.OrderBy(c => c.UniqueID, StringComparer.Ordinal), seed);
    }

    private static List<T> Shuffle<T>(IEnumerable<T> items, int seed)
    {
        var list = items.ToList();
        // A generator of its own, seeded, so the order is the same at every run with that seed.
        var random = new Random(seed);
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
