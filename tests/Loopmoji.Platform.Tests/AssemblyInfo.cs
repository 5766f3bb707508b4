// The engine's running world is process-wide, as in the game: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
