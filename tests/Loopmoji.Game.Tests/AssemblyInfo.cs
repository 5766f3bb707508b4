// Game tests share the game's static state (data folder, log listeners, static fields): one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
