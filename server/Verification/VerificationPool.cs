using System.Diagnostics;
using Loopmoji.Server.Telemetry;

namespace Loopmoji.Server.Verification;

/// <summary>What became of an offered submission.</summary>
public abstract record Admission
{
    /// <summary>Queued, or joined to the same player's and key's submission already on its way.</summary>
    public sealed record Taken(Task<Verified> Outcome, bool Retry) : Admission;

    /// <summary>The queue is full; try again after the wait.</summary>
    public sealed record QueueFull(TimeSpan RetryAfter) : Admission;

    /// <summary>The sender's address already has its share of the queue.</summary>
    public sealed record TooManyWaiting(TimeSpan RetryAfter) : Admission;
}

/// <summary>
/// A bounded, fair queue in front of a fixed number of simulator threads, with places kept for
/// players who have had a run accepted, whose runs are served first. A submission, once
/// taken, is verified and its outcome stored to the end even if its client has gone; a retry
/// of the same player's key meanwhile waits for the same outcome instead of verifying again.
/// </summary>
public sealed class VerificationPool : IHostedService, IVerifiers, IVerifierStatus
{
    private readonly RunVerifier verifier;
    private readonly LeaderboardOptions options;
    private readonly ILogger<VerificationPool> log;
    private readonly object gate = new();
    private readonly ServerMetrics metrics;
    private readonly FairQueue<(Submission Submission, long QueuedAt)> known = new();
    private readonly FairQueue<(Submission Submission, long QueuedAt)> newcomers = new();
    private readonly Dictionary<(long Player, string Key), Submission> inFlight = [];
    private readonly List<Thread> simulators = [];
    private readonly int newcomerPlaces;
    private double secondsPerRun = 1;
    private bool stopping;

    public VerificationPool(RunVerifier verifier, LeaderboardOptions options, ServerMetrics metrics, ILogger<VerificationPool> log)
    {
        if (options.Simulators < 1 || options.QueueLength < 1 || options.WaitingPerAddress < 1)
            throw new InvalidOperationException("Leaderboard:Simulators, QueueLength and WaitingPerAddress are at least 1");
        if (options.QueuePercentKeptForKnownPlayers is < 0 or > 99)
            throw new InvalidOperationException("Leaderboard:QueuePercentKeptForKnownPlayers is from 0 to 99");
        newcomerPlaces = options.QueueLength - options.QueueLength * options.QueuePercentKeptForKnownPlayers / 100;
        this.verifier = verifier;
        this.options = options;
        this.log = log;
        this.metrics = metrics;
        metrics.Meter.CreateObservableGauge("loopmoji.verification.queue.length", () => Waiting, "{submission}", "Submissions waiting for a simulator");
    }

    /// <summary>Submissions waiting for a simulator (not counting those being verified).</summary>
    public int Waiting
    {
        get
        {
            lock (gate)
                return known.Count + newcomers.Count;
        }
    }

    /// <summary>Started, not stopping, and every simulator thread alive.</summary>
    public bool IsRunning
    {
        get
        {
            lock (gate)
                return !stopping && simulators.Count == options.Simulators && simulators.TrueForAll(thread => thread.IsAlive);
        }
    }

    public Task<string?> NotReadyAsync(CancellationToken ct) => Task.FromResult(IsRunning ? null : "the simulators are not running");

    public Task<Admission> OfferAsync(Submission submission, CancellationToken ct) => Task.FromResult(Offer(submission));

    public Admission Offer(Submission submission)
    {
        lock (gate)
        {
            if (inFlight.TryGetValue((submission.PlayerId, submission.Key), out var same))
                return new Admission.Taken(same.Outcome, Retry: true);
            var total = known.Count + newcomers.Count;
            if (total >= options.QueueLength || (!submission.Known && newcomers.Count >= newcomerPlaces))
                return new Admission.QueueFull(ExpectedWait());
            if (known.WaitingFrom(submission.Address) + newcomers.WaitingFrom(submission.Address) >= options.WaitingPerAddress)
                return new Admission.TooManyWaiting(ExpectedWait());
            (submission.Known ? known : newcomers).Enqueue(submission.Address, submission.PlayerId, submission.Frames, (submission, Stopwatch.GetTimestamp()));
            inFlight.Add((submission.PlayerId, submission.Key), submission);
            Monitor.Pulse(gate);
            return new Admission.Taken(submission.Outcome, Retry: false);
        }
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        for (var i = 0; i < options.Simulators; i++)
        {
            var thread = new Thread(Simulate) { IsBackground = true, Name = $"simulator {i + 1}" };
            simulators.Add(thread);
            thread.Start();
        }
        return Task.CompletedTask;
    }

    /// <summary>Runs being verified finish; those still waiting are told the server is going away.</summary>
    public Task StopAsync(CancellationToken cancellationToken)
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
            while (known.TryDequeue(out var entry) || newcomers.TryDequeue(out entry))
            {
                var left = entry.Submission;
                inFlight.Remove((left.PlayerId, left.Key));
                left.Fail(new OperationCanceledException("the server is stopping"));
            }
        }
        foreach (var thread in simulators)
            thread.Join();
        return Task.CompletedTask;
    }

    private void Simulate()
    {
        SimulatorPriority.LowerCurrentThread();
        while (Next() is { } submission)
        {
            var started = Stopwatch.GetTimestamp();
            try
            {
                var verified = verifier.Verify(submission);
                submission.Complete(verified);
                if (!verified.Earlier)
                    metrics.Verified(Stopwatch.GetElapsedTime(started), submission.Frames);
            }
            catch (Exception e)
            {
                log.LogError(e, "The submission {Key} of player {Player} could not be verified and stored", submission.Key, submission.PlayerId);
                submission.Fail(e);
            }
            lock (gate)
            {
                inFlight.Remove((submission.PlayerId, submission.Key));
                secondsPerRun = (secondsPerRun * 7 + Stopwatch.GetElapsedTime(started).TotalSeconds) / 8;
            }
        }
    }

    private Submission? Next()
    {
        lock (gate)
        {
            while (true)
            {
                if (stopping)
                    return null;
                // Players with accepted runs first: a pile of new accounts waits behind them, not they behind it.
                if (known.TryDequeue(out var entry) || newcomers.TryDequeue(out entry))
                {
                    metrics.Waited(Stopwatch.GetElapsedTime(entry.QueuedAt));
                    return entry.Submission;
                }
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>How long the queue as it stands takes to drain, from the recent time per run.</summary>
    private TimeSpan ExpectedWait() => TimeSpan.FromSeconds(Math.Clamp(secondsPerRun * (known.Count + newcomers.Count + 1) / options.Simulators, 1, 300));
}
