// The game's shared state is static, as the game is: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
