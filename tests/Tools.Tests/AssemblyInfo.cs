// The generators keep process-wide state (the output root, the noise source): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
