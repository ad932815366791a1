// Game state is process-wide (singletons, the random source, the log): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
