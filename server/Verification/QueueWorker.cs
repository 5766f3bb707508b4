using System.Data.Common;
using System.Diagnostics;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;

namespace Loopmoji.Server.Verification;

/// <summary>
/// A verifier worker: simulator threads that claim submissions from the durable queue, verify
/// and store them as the in-process pool does, then remove their rows. A claimed row's lease
/// is renewed while it is verified; if the worker dies, the lease runs out and another worker
/// claims the row, whose outcome, when it was stored already, is read rather than made again.
/// </summary>
public sealed class QueueWorker : IHostedService, IVerifierStatus
{
    /// <summary>A row claimed this often without an outcome is given up, so one that always fails cannot hold a simulator for ever.</summary>
    private const int MostClaims = 5;

    private static readonly TimeSpan idle = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan heartbeat = TimeSpan.FromSeconds(5);

    private readonly PostgresVerificationQueue queue;
    private readonly RunVerifier verifier;
    private readonly LeaderboardOptions options;
    private readonly ServerMetrics metrics;
    private readonly ILogger<QueueWorker> log;
    private readonly string name = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid():N}";
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Thread> simulators = [];
    private Timer? beat;
    private long waiting;

    /// <summary>The queue's length is the whole queue's, as of the worker's last heartbeat.</summary>
    public QueueWorker(PostgresVerificationQueue queue, RunVerifier verifier, LeaderboardOptions options, ServerMetrics metrics, ILogger<QueueWorker> log)
    {
        (this.queue, this.verifier, this.options, this.metrics, this.log) = (queue, verifier, options, metrics, log);
        metrics.Meter.CreateObservableGauge("loopmoji.verification.queue.length", () => Interlocked.Read(ref waiting), "{submission}", "Submissions waiting for a simulator");
    }

    private TimeSpan Lease => TimeSpan.FromSeconds(options.LeaseSeconds);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        beat = new Timer(_ => _ = Background("say it is there", BeatAsync), null, TimeSpan.Zero, heartbeat);
        for (var i = 0; i < options.Simulators; i++)
        {
            var thread = new Thread(Simulate) { IsBackground = true, Name = $"worker simulator {i + 1}" };
            simulators.Add(thread);
            thread.Start();
        }
        return Task.CompletedTask;
    }

    /// <summary>Runs being verified finish and are stored; what waits stays in the queue for the other workers.</summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await stopping.CancelAsync();
        foreach (var thread in simulators)
            thread.Join();
        if (beat is not null)
            await beat.DisposeAsync();
    }

    public Task<string?> NotReadyAsync(CancellationToken ct) =>
        Task.FromResult(!stopping.IsCancellationRequested && simulators.Count > 0 && simulators.TrueForAll(t => t.IsAlive) ? null : "the simulators are not running");

    private void Simulate()
    {
        SimulatorPriority.LowerCurrentThread();
        while (!stopping.IsCancellationRequested)
        {
            QueuedSubmission? job;
            try
            {
                job = queue.ClaimAsync(name, Lease, stopping.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is DbException or TimeoutException)
            {
                log.LogWarning(e, "The queue could not be read; trying again");
                stopping.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(1));
                continue;
            }
            if (job is null)
                stopping.Token.WaitHandle.WaitOne(idle);
            else
                Run(job);
        }
    }

    private void Run(QueuedSubmission job)
    {
        var submission = job.Submission;
        if (job.Claims > MostClaims)
        {
            log.LogError("The submission {Key} of player {Player} was claimed {Claims} times without an outcome; it is given up", submission.Key, submission.PlayerId, job.Claims);
            queue.DoneAsync(job.Id, CancellationToken.None).GetAwaiter().GetResult();
            return;
        }
        metrics.Waited(job.Waited);
        var renewEvery = Lease / 3;
        using var renew = new Timer(_ => _ = Background("renew a lease", () => queue.RenewAsync(job.Id, name, Lease, CancellationToken.None)), null, renewEvery, renewEvery);
        var started = Stopwatch.GetTimestamp();
        try
        {
            var verified = verifier.Verify(submission);
            if (!verified.Earlier)
                metrics.Verified(Stopwatch.GetElapsedTime(started), submission.Frames);
            queue.DoneAsync(job.Id, CancellationToken.None).GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            log.LogError(e, "The submission {Key} of player {Player} could not be verified and stored; its lease runs out for another claim", submission.Key, submission.PlayerId);
        }
    }

    private async Task BeatAsync()
    {
        await queue.SeenAsync(name, stopping.Token);
        Interlocked.Exchange(ref waiting, await queue.WaitingAsync(stopping.Token));
    }

    private async Task Background(string what, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e) when (e is DbException or TimeoutException or OperationCanceledException)
        {
            log.LogWarning(e, "A worker could not {What}", what);
        }
    }
}
