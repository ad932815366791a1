// One window per process, driven from one thread: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
