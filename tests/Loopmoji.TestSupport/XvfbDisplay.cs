using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Loopmoji.Tests.Support;

/// <summary>
/// A display for the window tests: the session's own when there is one, otherwise a private
/// Xvfb server on a free display number, stopped when the tests are done.
/// </summary>
public sealed partial class XvfbDisplay : IDisposable
{
    private static readonly string? XvfbPath = FindOnPath("Xvfb");

    /// <summary>The program that types and clicks into windows, if installed.</summary>
    public static readonly string? XdotoolPath = FindOnPath("xdotool");

    /// <summary>ImageMagick's window grabber, for photographs of a running program, if installed.</summary>
    public static readonly string? ImportPath = FindOnPath("import");
    private const int FirstNumber = 90;
    private const int LastNumber = 99;
    private const int Terminate = 15;

    private readonly Process? server;

    public XvfbDisplay()
    {
        if (HasDisplay() || !OperatingSystem.IsLinux() || XvfbPath is null)
            return;
        for (var number = FirstNumber; number <= LastNumber && server is null; number++)
        {
            // Xvfb clears a lock left by a server that died; a live owner keeps its number.
            if (IsAlive(LockOwner(number)))
                continue;
            // A desktop-sized screen: the game's first window must fit within it as on a real desktop.
            var process = Process.Start(new ProcessStartInfo(XvfbPath, $":{number} -screen 0 1920x1080x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            if (WaitForSocket(number, process))
            {
                server = process;
                // Native code reads the environment through libc, which Environment.SetEnvironmentVariable does not reach.
                SetNativeEnvironment("DISPLAY", $":{number}", 1);
                Environment.SetEnvironmentVariable("DISPLAY", $":{number}");
            }
            else
            {
                Stop(process);
            }
        }
        if (server is null)
            throw new InvalidOperationException($"Xvfb did not start on any display from :{FirstNumber} to :{LastNumber}");
    }

    /// <summary>Why the window tests cannot run here, or null when they can.</summary>
    public static string? SkipReason =>
        HasDisplay() || !OperatingSystem.IsLinux() || XvfbPath is not null
            ? null
            : "No display and Xvfb is not installed (apt-get install -y xvfb): window tests skipped";

    public void Dispose()
    {
        if (server is null)
            return;
        Stop(server);
        Environment.SetEnvironmentVariable("DISPLAY", null);
        UnsetNativeEnvironment("DISPLAY");
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static bool WaitForSocket(int number, Process process)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited)
                return false;
            // Another server may win the race for the same number: the lock file names the owner.
            if (File.Exists($"/tmp/.X11-unix/X{number}") && LockOwner(number) == process.Id)
                return true;
            Thread.Sleep(20);
        }
        return false;
    }

    private static int LockOwner(int number)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), out var pid) ? pid : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static bool IsAlive(int pid) => pid > 0 && SendSignal(pid, 0) == 0;

    /// <summary>Asks the server to quit, so it removes its lock and socket; forces it only if it hangs.</summary>
    private static void Stop(Process process)
    {
        if (!process.HasExited)
        {
            SendSignal(process.Id, Terminate);
            if (!process.WaitForExit(TimeSpan.FromSeconds(5)))
            {
                process.Kill();
                process.WaitForExit();
            }
        }
        process.Dispose();
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int SendSignal(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetNativeEnvironment(string name);
}

/// <summary>A test that needs a window: skipped, saying why, where none can open.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = XvfbDisplay.SkipReason;

    /// <summary>The test types and clicks into the window with xdotool.</summary>
    public bool Driven
    {
        get => false;
        set
        {
            if (value && XvfbDisplay.XdotoolPath is null)
                Skip ??= "xdotool is not installed (apt-get install -y xdotool): input test skipped";
        }
    }
}

/// <summary>A test that drives a running program and photographs its window with ImageMagick.</summary>
public sealed class PhotographedWindowFactAttribute : FactAttribute
{
    public PhotographedWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = XvfbDisplay.SkipReason;
        if (XvfbDisplay.XdotoolPath is null)
            Skip ??= "xdotool is not installed (apt-get install -y xdotool): window scenario skipped";
        if (XvfbDisplay.ImportPath is null)
            Skip ??= "ImageMagick is not installed (apt-get install -y imagemagick): window scenario skipped";
    }
}

/// <summary>A table of window cases: skipped, saying why, where no window can open.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber) => Skip = XvfbDisplay.SkipReason;

    /// <summary>The cases type and click into the window with xdotool.</summary>
    public bool Driven
    {
        get => false;
        set
        {
            if (value && XvfbDisplay.XdotoolPath is null)
                Skip ??= "xdotool is not installed (apt-get install -y xdotool): input test skipped";
        }
    }
}
