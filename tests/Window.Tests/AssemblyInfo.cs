// One native window and one engine per process: window tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
