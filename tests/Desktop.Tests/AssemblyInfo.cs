// Each test runs the game in its own window; at once they would compete for the display and the CPU.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
