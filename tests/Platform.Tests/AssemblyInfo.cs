// The engine is process-wide state: engine tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
