using Xunit.Sdk;
using Xunit.v3;

// Several tests start servers on loopback ports or replay runs on every core, and some wait
// for a queue to reach a size: they run one at a time, so none starves another's waits.
[assembly: Parallelization(Mode = ParallelMode.None)]
