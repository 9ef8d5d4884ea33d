// The engine is one process-wide world, so tests in an assembly run one after the other.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
