// Game tests share process-wide engine state (the log, the running engine), so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
