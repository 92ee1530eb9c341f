// Each test owns the one running engine, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
