using Xunit.Sdk;
using Xunit.v3;

// raylib keeps one window and its GL state per process: these tests run one at a time, on one thread.
[assembly: Parallelization(Mode = ParallelMode.None)]
