// The game keeps process-wide state (the save record, the catalogue, singletons), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
