// Each test starts its own X server; xvfb-run's free-display search races when several start at once.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
