// Each test runs the game on an X server of its own, so every test may run beside the others. Each game also draws
// with software GL on several threads: more at once than this only made each one slower.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.All, MaxThreads = 8)]
