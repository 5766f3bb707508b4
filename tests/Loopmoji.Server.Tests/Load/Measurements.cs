/*
 * Holds three opt-in measurements of verification: memory while a full queue waits, throughput by
 * simulator count, and memory of single extreme recordings. Each prepares its recordings, starts a
 * server through Open's widened limits, sends the submissions and replaces its own section of the
 * benchmark readme. Server and client share the test process, so heap, working set and collection
 * figures cover both. Baselines are therefore taken after the inputs are built, and each section
 * reads its numbers against them.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection;

namespace Loopmoji.Server.Tests.Load;

/// <summary>
/// What verification costs: memory while the longest idle recordings wait, and runs verified
/// per second by 1, 4 and all cores. Writes into bench/README.md; runs only with LOOPMOJI_LOAD=1.
/// </summary>
public class Measurements
{
    private const string Skipped = "a measurement: set LOOPMOJI_LOAD=1 to run it";
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Lets a single account and address fill the whole queue: the same number serves as queue
    /// length and as the share per address, and the rate allowances are raised out of reach.
    /// </summary>
    private static Dictionary<string, string?> Open(int simulators, int queue) => new()
    {
        ["Leaderboard:Simulators"] = $"{simulators}",
        ["Leaderboard:QueueLength"] = $"{queue}",
        ["Leaderboard:WaitingPerAddress"] = $"{queue}",
        // One newcomer sends them all: the places kept for players with a history would turn some away.
        ["Leaderboard:QueuePercentKeptForKnownPlayers"] = "0",
        ["Leaderboard:PlayerSubmissionsPerMinute"] = "1000000",
        ["Leaderboard:PlayerRequestsPerMinute"] = "1000000",
        ["Leaderboard:AddressSubmissionsPerMinute"] = "1000000",
        ["Leaderboard:AddressRequestsPerMinute"] = "1000000",
    };

    [Fact]
    public async Task Memory_while_sixty_idle_recordings_of_the_longest_length_wait()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("LOOPMOJI_LOAD") == "1", Skipped);
        const int Idle = 60;
        // The default count is read here and passed to Open, because the waiting loop and the time
        // per run below need the same number.
        var simulators = new LeaderboardOptions().Simulators;
        var port = ServerUnderTest.FreePort();
        await using var server = await ServerUnderTest.StartAsync(kestrelPort: port, settings: Open(simulators, Idle));
        var pool = server.Services.GetRequiredService<VerificationPool>();
        var token = await server.RegisterAsync();
        var frames = new LeaderboardOptions().MaxFrames;
        // Encoded in full before the first snapshot. The list stays referenced until the report,
        // so the three rows include it alike and their differences do not.
        var bodies = Enumerable.Range(0, Idle).Select(i => Convert.ToBase64String(Recordings.Idle(frames, seed: (ulong)i))).ToList();
        (await server.SubmitAsync(token, 1, "warm-up", Recordings.Short(seed: 999))).Dispose();
        // Taken after the warm-up submission, so that one-time start-up allocations are not
        // charged to the waiting recordings.
        var before = Snapshot();

        // An answer comes only once its run is verified, so the last ones wait for nearly the
        // whole queue; the default timeout of 100 seconds could cut them off.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromMinutes(10) };
        var clock = Stopwatch.StartNew();
        // ToList starts the requests at once; a lazy sequence would not send any until it was
        // enumerated.
        var answers = bodies.Select((body, i) =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, "v1/scores") { Content = JsonContent.Create(new ScoreSubmission("main", 1, $"idle-{i}", body)) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return http.SendAsync(request);
        }).ToList();
        // The simulators hold some runs themselves, so no more than the rest can be expected to
        // wait: with 4 simulators, 56 of 60. The one-minute limit keeps a shortfall from hanging
        // the test.
        while (pool.Waiting < Idle - simulators && clock.Elapsed < TimeSpan.FromMinutes(1))
            await Task.Delay(20);
        var realPlayer = await server.RegisterAsync("Real");
        var realStarted = clock.Elapsed;
        // The continuation notes the time as the answer arrives. Awaiting it only after the
        // sampling loop would otherwise report the time at which the whole queue was done.
        var real = server.SubmitAsync(realPlayer, 1, "real", Recordings.Short(frames: 600, seed: 1000), address: "10.0.0.2")
            .ContinueWith(t => (Answer: t.Result, At: clock.Elapsed), TaskScheduler.Default);
        var peak = before;
        var peakWaiting = 0;
        var all = Task.WhenAll(answers);
        // Samples about every 100 ms and stops early when the last answer is in. Each snapshot
        // forces a collection, so the peak shows memory in use rather than garbage, and the
        // collections' cost is part of the measured time.
        while (!all.IsCompleted)
        {
            await Task.WhenAny(all, Task.Delay(100));
            var now = Snapshot();
            peak = (Math.Max(peak.Heap, now.Heap), Math.Max(peak.WorkingSet, now.WorkingSet));
            peakWaiting = Math.Max(peakWaiting, pool.Waiting);
        }
        clock.Stop();
        foreach (var answer in await all)
            answer.Dispose();
        var (realAnswer, realDone) = await real;
        realAnswer.Dispose();
        var after = Snapshot();

        var text = new StringBuilder();
        // The time per run is elapsed time multiplied by simulators and divided by runs: 30 s with
        // 4 simulators and 60 runs makes 2.0 s each.
        text.AppendLine(C, $"Measured by `LOOPMOJI_LOAD=1 dotnet test tests/Loopmoji.Server.Tests -c Release --filter Memory_while` on {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({BenchReadme.MachineLoad()}), {simulators} simulator(s): {Idle} submissions of {frames} idle frames ({bodies[0].Length} Base64 characters each) sent at once over loopback; at most {peakWaiting} waited at one time; all were verified in {clock.Elapsed.TotalSeconds:F1} s, {clock.Elapsed.TotalSeconds * simulators / Idle:F1} s each. A real run of 600 frames sent from another address once they all waited was answered {(realDone - realStarted).TotalSeconds:F1} s later.");
        text.AppendLine();
        text.AppendLine("| | managed heap (MB) | working set (MB) |");
        text.AppendLine("| --- | ---: | ---: |");
        text.AppendLine(C, $"| before | {before.Heap / 1e6:F0} | {before.WorkingSet / 1e6:F0} |");
        text.AppendLine(C, $"| highest while they waited and ran | {peak.Heap / 1e6:F0} | {peak.WorkingSet / 1e6:F0} |");
        text.AppendLine(C, $"| after, collected | {after.Heap / 1e6:F0} | {after.WorkingSet / 1e6:F0} |");
        BenchReadme.Replace("### Memory while idle recordings wait", text.ToString());
    }

    [Fact]
    public async Task Verification_throughput_by_the_number_of_simulators()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("LOOPMOJI_LOAD") == "1", Skipped);
        const int Sessions = 4;
        const int Runs = 240;
        // Three minutes at 3600 frames a minute, 10,800 frames; the report divides by the same
        // 3600.
        const int Frames = 60 * 60 * 3;
        // Played and serialized before any clock starts, so recording does not count towards
        // verification time.
        var sessions = Enumerable.Range(0, Sessions).Select(i => RecordedSession.Play(seed: (ulong)(20 + i), Frames).Recording.ToBytes()).ToList();
        // Distinct drops a repeated row where the machine has 1, 4 or 8 cores. The 1 has to stay
        // first, because the first row becomes the baseline for the speed-up.
        var counts = new[] { 1, 4, 8, Environment.ProcessorCount }.Distinct();

        var text = new StringBuilder();
        text.AppendLine(C, $"Measured by `LOOPMOJI_LOAD=1 dotnet test tests/Loopmoji.Server.Tests -c Release --filter Verification_throughput` on {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({BenchReadme.MachineLoad()}): {Runs} submissions of {Sessions} sessions of the built-in player, {Frames} frames ({Frames / 3600} minutes) each, sent at once to the in-memory server; each claims a score the run never posted, so each is re-simulated in full and none is stored.");
        text.AppendLine();
        text.AppendLine(C, $"GC: {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")}, {(AppContext.GetData("System.GC.DynamicAdaptationMode") is { } mode ? $"dynamic adaptation {mode}" : "dynamic adaptation by default")}; the pause column is the time the runtime was paused for collections, as a share of the row's time.");
        text.AppendLine();
        text.AppendLine("| simulators | seconds | runs per second | frames per second | speed-up | speed-up per simulator | gen-0 collections | GC pause |");
        text.AppendLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        double? single = null;
        foreach (var simulators in counts)
        {
            // A new server for each row, disposed at the end of the iteration, so rows do not
            // compete for cores or inherit a queue.
            await using var server = await ServerUnderTest.StartAsync(settings: Open(simulators, Runs));
            var token = await server.RegisterAsync();
            // Both counters run for the life of the process, so the row's share is the difference
            // from these starting values.
            var (collections, paused) = (GC.CollectionCount(0), GC.GetTotalPauseDuration());
            var clock = Stopwatch.StartNew();
            // The runs never post -1000, so each is simulated to its end before being refused.
            // Each of the four sessions is sent 60 times.
            var answers = await Task.WhenAll(Enumerable.Range(0, Runs).Select(i => server.SubmitAsync(token, -1000, $"run-{i}", sessions[i % Sessions])));
            clock.Stop();
            (collections, paused) = (GC.CollectionCount(0) - collections, GC.GetTotalPauseDuration() - paused);
            // Guards the figures: a submission turned away by a limit would be answered quickly
            // without simulation and inflate the rate.
            Assert.All(answers, a => Assert.Equal(System.Net.HttpStatusCode.UnprocessableEntity, a.StatusCode));
            var perSecond = Runs / clock.Elapsed.TotalSeconds;
            single ??= perSecond;
            // With 5 runs a second for one simulator and 18 for four, the row shows a speed-up of
            // 3.6 and 0.90 per simulator.
            text.AppendLine(C, $"| {simulators} | {clock.Elapsed.TotalSeconds:F1} | {perSecond:F1} | {perSecond * Frames:N0} | {perSecond / single:F1}× | {perSecond / single / simulators:F2} | {collections} | {paused / clock.Elapsed:P0} |");
        }
        BenchReadme.Replace("### Verification throughput", text.ToString());
    }

    [Fact]
    public async Task Memory_of_one_verification_of_the_largest_allowed_recording_and_of_a_bomb()
    {
        Assert.SkipUnless(Environment.GetEnvironmentVariable("LOOPMOJI_LOAD") == "1", Skipped);
        var frames = new LeaderboardOptions().MaxFrames;
        // Integer division rounds down, so the inputs added per step stay within the budget for a
        // step.
        var perStep = (int)(InputBounds.BudgetBytesPerStep / InputBounds.CostPerInput);
        var largest = new InputRecording(Game.GameVersion.Current, 1);
        // Steps count from 1: the frame is added first, then the outside inputs that carry its
        // step number.
        for (var step = 1; step <= frames; step++)
        {
            largest.Add(default);
            for (var i = 0; i < perStep; i++)
                largest.AddOutside(new OutsideInput(step, OutsideChannel.GamesCompletion, "0", [1]));
        }
        var largestBytes = largest.ToBytes();
        // Drops the object form, so that the baseline snapshot holds only the serialized bytes.
        largest = null;
        var bomb = TestSupport.HostileRecordings.Bomb(Game.GameVersion.Current, 230_400, 1 << 16);

        var before = Snapshot();
        // A refused recording comes back as null with the reason in error; throwing keeps the
        // report from showing a size for nothing.
        var read = InputRecording.FromBytes(largestBytes, out var error) ?? throw new InvalidOperationException(error);
        var held = Snapshot();
        // Keeps the recording reachable through the snapshot above; without it the collector may
        // free it before it is measured.
        GC.KeepAlive(read);
        read = null;

        await using var server = await ServerUnderTest.StartAsync(settings: Open(1, 4));
        var token = await server.RegisterAsync();
        (await server.SubmitAsync(token, 1, "warm-up", Recordings.Short(seed: 999))).Dispose();
        // A second baseline, since the running server adds memory of its own that the first one
        // lacks.
        var atRest = Snapshot();
        // The bomb goes before the largest recording, so its peak cannot include garbage left by
        // that verification.
        var (bombPeak, bombTime) = await PeakWhileAsync(() => server.SubmitAsync(token, 1, "bomb", bomb));
        var (verifyPeak, verifyTime) = await PeakWhileAsync(() => server.SubmitAsync(token, 1, "largest", largestBytes));

        var text = new StringBuilder();
        text.AppendLine(C, $"Measured by `LOOPMOJI_LOAD=1 dotnet test tests/Loopmoji.Server.Tests -c Release --filter Memory_of_one_verification` on {DateTime.UtcNow:yyyy-MM-dd}, {Environment.ProcessorCount} cores ({BenchReadme.MachineLoad()}). The largest recording the server takes: {frames} steps, each with {perStep} games-service completions (the outside inputs' whole budget), {largestBytes.Length} bytes. The bomb: one step and 230,400 save-file answers of 64 KB (15 GB decoded), {bomb.Length} bytes.");
        text.AppendLine();
        text.AppendLine("| | managed heap grown (MB) | time (s) |");
        text.AppendLine("| --- | ---: | ---: |");
        text.AppendLine(C, $"| the largest recording, read and held | {(held.Heap - before.Heap) / 1e6:F0} | |");
        text.AppendLine(C, $"| its verification on the server, highest above the server at rest, garbage included | {(verifyPeak - atRest.Heap) / 1e6:F0} | {verifyTime.TotalSeconds:F1} |");
        text.AppendLine(C, $"| the bomb's refusal, highest above the server at rest | {(bombPeak - atRest.Heap) / 1e6:F0} | {bombTime.TotalSeconds:F2} |");
        BenchReadme.Replace("### Memory of one verification", text.ToString());
    }

    /// <summary>The highest managed heap while <paramref name="send"/>'s answer is awaited, sampled every few milliseconds, and how long it took.</summary>
    private static async Task<(long Heap, TimeSpan Time)> PeakWhileAsync(Func<Task<HttpResponseMessage>> send)
    {
        // Sampling does not force collections, so the peak includes garbage, and a spike between
        // two samples can be missed. The last reading covers an answer that was complete before
        // the first sample.
        var clock = Stopwatch.StartNew();
        var answer = send();
        var peak = 0L;
        while (!answer.IsCompleted)
        {
            peak = Math.Max(peak, GC.GetTotalMemory(false));
            await Task.WhenAny(answer, Task.Delay(5));
        }
        clock.Stop();
        (await answer).Dispose();
        return (Math.Max(peak, GC.GetTotalMemory(false)), clock.Elapsed);
    }

    /// <summary>
    /// Collects, lets finalizers run, then collects again through GetTotalMemory(true), so objects
    /// released by finalizers are gone too. The working set is that of the whole process, not just
    /// the managed heap.
    /// </summary>
    private static (long Heap, long WorkingSet) Snapshot()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var process = Process.GetCurrentProcess();
        return (GC.GetTotalMemory(true), process.WorkingSet64);
    }
}
