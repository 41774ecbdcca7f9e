// The engine keeps one process-wide current engine and the game keeps static state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
