// The readers run on the engine of the thread and the game's process-wide state, so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
