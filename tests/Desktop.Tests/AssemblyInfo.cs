// The engine keeps one process-wide current engine, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
