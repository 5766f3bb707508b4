/*
 * Runs the game on autoplay for a fixed number of frames against a private PulseAudio server and
 * kills that server partway. The game's output tells when sound is in use, which sets the moment
 * of the kill. Success is then read from the exit code and from the JSON report in the data
 * folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>The sound device goes away in the middle of a run: the game plays on silently and still quits.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundLossTests : IDisposable
{
    /// <summary>
    /// Passed to the game and compared with its report, so a run that ends early fails even with
    /// exit code 0.
    /// </summary>
    private const int Frames = 900;

    // A hang, not a speed: the run takes about 20 s on any machine that runs the window tests.
    private static readonly TimeSpan Hung = TimeSpan.FromMinutes(2);

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-sound-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [SoundServerWindowFact]
    public void When_the_sound_server_dies_mid_run_the_game_finishes_its_frames_and_exits()
    {
        using var server = new SoundServer();
        var report = Path.Combine(dataDir, "report.json");
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "loopmoji.dll"), "--fixed-step", "--autoplay", "--frames", $"{Frames}", "--seed", "1", "--data-dir", dataDir, "--report", report, "--log-level", "debug"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The environment is handed over when the process starts, so the server has to be shared
        // before that.
        server.Share(start);
        // Output and error lines arrive on other threads while the test reads them, hence a
        // concurrent queue.
        var output = new ConcurrentQueue<string>();
        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        game.ErrorDataReceived += (_, e) => output.Enqueue(e.Data ?? "");
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();

        var waited = Stopwatch.StartNew();
        // The loop also ends when the game exits or time runs out, so the assertion after it
        // decides whether sound came up.
        while (!output.Any(line => line.Contains("PulseAudio", StringComparison.Ordinal)) && !game.HasExited && waited.Elapsed < Hung)
            Thread.Sleep(50);
        Assert.True(output.Any(line => line.Contains("PulseAudio", StringComparison.Ordinal)), string.Join('\n', output));
        // Four seconds into a run of about twenty, the kill lands while frames are still being
        // played.
        Thread.Sleep(TimeSpan.FromSeconds(4));
        server.Kill();

        var exited = game.WaitForExit(Hung);
        // A hung game is ended before the assertion throws, so it does not outlive the test or
        // hold its data folder.
        if (!exited)
            game.Kill(entireProcessTree: true);
        Assert.True(exited, "the game hung after losing its sound device:\n" + string.Join('\n', output.TakeLast(20)));
        Assert.Equal(0, game.ExitCode);
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.Equal(Frames, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(0, json.RootElement.GetProperty("exceptions").GetInt32());
    }
}
