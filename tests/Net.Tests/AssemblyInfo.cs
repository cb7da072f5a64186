// Engine state is process-wide (one host at a time), so tests in this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
