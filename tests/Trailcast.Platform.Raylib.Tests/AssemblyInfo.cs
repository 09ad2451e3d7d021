// One window per process, and process-wide state (the log, the current engine): one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
