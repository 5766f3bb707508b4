/*
 * Runs the built program as a separate process and hands back its exit code, JSON report and
 * console text. Run starts it, waits, and reads the report from a temporary folder of its own, so
 * the data folder holds nothing added by the harness. Number and Scores then read values from that
 * report.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Loopmoji.Game.Tests.Harness;

/// <summary>The real program, headless and played by the autoplayer, run on a data folder of the test's.</summary>
internal sealed record HeadlessProgram(int ExitCode, JsonElement Report, string Output)
{
    /// <summary>Far beyond any run's length: a run that hangs is killed and fails the test.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromMinutes(3);

    public static HeadlessProgram Run(string dataDir, int frames, ulong seed = 2)
    {
        var report = Path.Combine(Directory.CreateTempSubdirectory("loopmoji-report-").FullName, "report.json");
        var program = Path.Combine(AppContext.BaseDirectory, "loopmoji.dll");
        string[] args = [program, "--headless", "--autoplay", "--frames", $"{frames}", "--seed", $"{seed}", "--data-dir", dataDir, "--report", report];
        using var process = Process.Start(new ProcessStartInfo("dotnet", args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        // Both streams are read while the program runs. Waiting first could hang, because a full
        // pipe blocks the child's writes.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(HangLimit))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the program did not finish {frames} frames on {dataDir}");
        }
        var text = output.Result + errors.Result;
        // A missing report becomes an empty object, so Run still returns the exit code and output,
        // and Number throws only when a value is asked for.
        using var json = JsonDocument.Parse(File.Exists(report) ? File.ReadAllBytes(report) : "{}"u8.ToArray());
        Directory.Delete(Path.GetDirectoryName(report)!, recursive: true);
        // The clone outlives the JsonDocument, which is disposed on return.
        return new HeadlessProgram(process.ExitCode, json.RootElement.Clone(), text);
    }

    public int Number(string name) => Report.GetProperty(name).GetInt32();

    public int[] Scores => [.. Report.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32())];
}
