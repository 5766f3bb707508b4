// The game a server replays keeps its state in process-wide statics (the active games
// service among them): these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
