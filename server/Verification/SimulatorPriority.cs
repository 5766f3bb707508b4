using System.Runtime.InteropServices;

namespace Loopmoji.Server.Verification;

/// <summary>
/// Simulator threads give way to the threads that answer requests: a verification may take
/// seconds, a board read should not wait behind one for a core. On Linux a thread's niceness
/// is its own (set through its thread id); elsewhere the runtime's priority does the same.
/// </summary>
public static partial class SimulatorPriority
{
    private const int ProcessScope = 0;
    private const int Niceness = 10;

    /// <summary>Lowers the calling thread's priority; a refusal by the system leaves it as it was.</summary>
    public static void LowerCurrentThread()
    {
        Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = SetPriority(ProcessScope, GetThreadId(), Niceness);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A libc without gettid: the simulators keep the priority they have.
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
