// Tests share process-wide state (the log, the main-thread queue, the registered host classes),
// so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
