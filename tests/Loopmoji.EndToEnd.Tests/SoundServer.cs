using System.Diagnostics;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// A private PulseAudio server with a null sink, in folders of its own, for a program
/// started with <see cref="Share"/>: a sound device that a test can take away.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public static readonly string? Program = FindOnPath("pulseaudio");

    private readonly string home = Directory.CreateTempSubdirectory("loopmoji-pulse-").FullName;
    private readonly Process process;

    public SoundServer()
    {
        if (!OperatingSystem.IsLinux())
            throw new PlatformNotSupportedException("PulseAudio runs on Linux here");
        var runtime = Path.Combine(home, "run");
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var start = new ProcessStartInfo(Program!, ["-n", "--daemonize=no", "--exit-idle-time=-1", "--load=module-null-sink", "--load=module-native-protocol-unix"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Share(start);
        process = Process.Start(start)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var socket = Path.Combine(runtime, "pulse", "native");
        var waited = Stopwatch.StartNew();
        while (!File.Exists(socket) && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(10))
            Thread.Sleep(20);
        if (!File.Exists(socket))
            throw new InvalidOperationException("PulseAudio did not start");
    }

    /// <summary>Points a program's sound at this server.</summary>
    public void Share(ProcessStartInfo start)
    {
        start.Environment["HOME"] = home;
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(home, "run");
    }

    /// <summary>The server goes away at once, as when a sound server crashes or a device is pulled.</summary>
    public void Kill()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
