// Hosts and game singletons are process-wide, so tests in one assembly run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
