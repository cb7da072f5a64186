// Engine state is process-wide: the tests of this assembly run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
