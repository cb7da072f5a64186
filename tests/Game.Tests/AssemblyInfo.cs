// Engine state is process-wide: the headless page tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
