// Each test owns the one running engine and the run's static state, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
