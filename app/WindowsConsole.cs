using System.Runtime.InteropServices;

namespace Loopmoji.App;

/// <summary>
/// The Windows download is a window program, so Windows gives it no console. Started from one,
/// it writes into that console all the same: --help, --version and errors show where they were asked for.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;

    public static void AttachToParent()
    {
        // Output already going somewhere (a redirect, or a console program) stays there.
        if (!OperatingSystem.IsWindows() || GetStdHandle(StandardOutput) is not (0 or -1))
            return;
        _ = AttachConsole(ParentProcess);
    }

    [DllImport("kernel32.dll")]
    private static extern int AttachConsole(int processId);

    [DllImport("kernel32.dll")]
    private static extern nint GetStdHandle(int handle);
}
