// One test at a time: the window tests share the process's one window library (its window, its
// input hooks, its log, the display a class makes the process's), and the player tests each start
// a player, a host and a virtual screen whose timings a second such test beside them would stretch.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
