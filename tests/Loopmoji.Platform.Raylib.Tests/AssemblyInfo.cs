// raylib keeps one window and its GL state per process: these tests run one at a time, on one thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
