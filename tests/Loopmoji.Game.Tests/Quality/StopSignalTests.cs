/*
 * Runs the real program as a child process, headless and on autoplay, and stops it with a signal
 * sent by kill. The test follows the child's standard output until runs have begun, signals it,
 * then judges what it leaves: exit code 0, a line naming the signal, a readable report, the saved
 * settings and at least one replay file. The data folder is made for each case.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Loopmoji.Game.Tests.Quality;

/// <summary>A signal to stop ends the session as closing the window does, with everything kept.</summary>
public class StopSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public async Task A_stop_signal_mid_run_closes_the_game_properly(string signal)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "signals are sent with kill");
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-signal-").FullName;
        var report = Path.Combine(dataDir, "report.json");
        var program = Path.Combine(AppContext.BaseDirectory, "loopmoji.dll");
        using var process = Process.Start(new ProcessStartInfo("dotnet", [program, "--headless", "--autoplay", "--seed", "3", "--data-dir", dataDir, "--report", report])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Standard error is drained from the start: a child that filled that pipe would block
        // while the test reads only standard output.
        var errors = process.StandardError.ReadToEndAsync();
        // Well into play: a few runs have ended and been kept.
        string? line;
        var runsBegun = 0;
        while ((line = process.StandardOutput.ReadLine()) is not null && runsBegun < 3)
        {
            if (line.Contains("The run begins", StringComparison.Ordinal))
                runsBegun++;
        }
        // The rest of the output is read while the child shuts down, so the closing line asserted
        // below is in it.
        var output = process.StandardOutput.ReadToEndAsync();

        Assert.Equal(0, HostileDataFolderTests.Command("kill", $"-{signal}", $"{process.Id}"));
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not stop at the signal");
        }

        Assert.Equal(0, process.ExitCode);
        Assert.Contains($"SIG{signal}: the game closes", await output + await errors, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllBytes(report));
        // A report that parses with a frame count above zero shows it was written whole after real
        // play.
        Assert.True(json.RootElement.GetProperty("frames").GetInt32() > 0);
        Assert.Contains("\"gameOpenCounter\": 1", File.ReadAllText(Path.Combine(dataDir, "settings.json")), StringComparison.Ordinal);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.lmr"));
        Directory.Delete(dataDir, recursive: true);
    }
}
