// The game keeps process-wide singletons (the state object, the sound manager, the language table), as it does in
// play; tests that load game scenes therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// xunit's order, or a seeded shuffle of it (see ShuffledOrder).
[assembly: TestCollectionOrderer("Quarrow.Game.Tests.Setup.ShuffledOrder", "Quarrow.Game.Tests")]
[assembly: TestCaseOrderer("Quarrow.Game.Tests.Setup.ShuffledOrder", "Quarrow.Game.Tests")]
