// The engine and the game's session state are process-wide: game tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
