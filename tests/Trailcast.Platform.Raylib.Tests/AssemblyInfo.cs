// The window library is one per process (its window, its input hooks, its log), whatever state
// scope a test holds: one test at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
