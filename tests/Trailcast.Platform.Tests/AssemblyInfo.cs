// Each test holds process state of its own (a StateScope: its main-thread queue, log sinks, host
// registries, engine and single instances), so the classes run side by side; the tests of one
// class run one after another.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
[assembly: Trailcast.TestSupport.IsolatedProcessState]
