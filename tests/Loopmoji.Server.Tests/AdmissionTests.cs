/*
 * Tests a VerificationPool from outside: which submissions Offer admits, which settings it
 * refuses, and what starting and stopping do to waiting and running work. Pool builds one with its
 * verifier, metrics and store, and Offered turns a short code such as "k@a" into a submission. The
 * admission tests never start the pool, so nothing leaves the queue and each answer depends only
 * on the offers before it. The last test starts it with a gated simulator, to stop it in the
 * middle of a verification.
 */
using System.Diagnostics.Metrics;
using Loopmoji.Server.Api;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Loopmoji.Server.Tests;

/// <summary>Which offered runs the pool takes, before any is verified: a queue of four, half of it kept for players with accepted runs, two places an address, two simulators.</summary>
public class AdmissionTests
{
    /// <summary>
    /// Offers: "k@a" a run of a player with accepted runs from address a, "n@a" a newcomer's.
    /// "again" the offer before it once more. Answers: T taken, R joined to the same run on its
    /// way, F queue full, M too many waiting from the address, with Retry-After in seconds (a
    /// second a run, shared by the two simulators).
    /// </summary>
    public static TheoryData<string, string, string> Offers() => new()
    {
        { "newcomers have half the queue", "n@a n@b n@c", "T T F1.5" },
        { "players with accepted runs have the rest", "n@a n@b k@c k@d k@e", "T T T T F2.5" },
        { "their runs leave the newcomers' places free", "k@a k@b n@c n@d", "T T T T" },
        { "an address has two places", "k@a k@a k@a n@b", "T T M1.5 T" },
        { "a retry of a run on its way waits for it and takes no place", "n@a again again n@b", "T R R T" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_pool_takes_runs_up_to_its_bounds(string because, string offers, string answers)
    {
        // Half of four places leaves newcomers two, so a third newcomer is turned away although
        // the queue still has room.
        var pool = Pool(new LeaderboardOptions { QueueLength = 4, QueuePercentKeptForKnownPlayers = 50, WaitingPerAddress = 2, Simulators = 2 });

        // The position in the list serves as player number, so each new offer comes from another
        // player and only the address can be shared. "again" offers the very same submission
        // object once more.
        var sent = new List<Submission>();
        foreach (var offer in offers.Split(' '))
            sent.Add(offer == "again" ? sent[^1] : Offered(sent.Count, offer));
        // Offers are made in order as Join walks the list. The waits in the table fit the runs
        // waiting plus the one refused, divided by two simulators: two waiting give 3 / 2 = 1.5,
        // four give 5 / 2 = 2.5.
        var given = string.Join(' ', sent.Select(submission => Answer(pool.Offer(submission))));

        Assert.True(answers == given, $"{because}: {given}");
    }

    /// <summary>Settings from their lowest to their highest; whether the pool starts with them.</summary>
    public static TheoryData<string, Action<LeaderboardOptions>, bool> Settings() => new()
    {
        { "one simulator, one place, one place an address, none kept", o => (o.Simulators, o.QueueLength, o.WaitingPerAddress, o.QueuePercentKeptForKnownPlayers) = (1, 1, 1, 0), true },
        { "99 % kept for players with accepted runs", o => o.QueuePercentKeptForKnownPlayers = 99, true },
        { "no simulator", o => o.Simulators = 0, false },
        { "no place in the queue", o => o.QueueLength = 0, false },
        { "no place for an address", o => o.WaitingPerAddress = 0, false },
        { "less than none kept", o => o.QueuePercentKeptForKnownPlayers = -1, false },
        { "the whole queue kept", o => o.QueuePercentKeptForKnownPlayers = 100, false },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_pool_refuses_settings_that_would_take_no_run(string settings, Action<LeaderboardOptions> set, bool starts)
    {
        var options = new LeaderboardOptions();
        set(options);

        // The pool is only built, not started, so a refusal has to come while it is constructed.
        var refused = Record.Exception(() => Pool(options));

        Assert.True(starts == refused is null, $"{settings}: {refused?.Message}");
    }

    [Fact]
    public async Task A_pool_is_running_only_once_started_and_until_stopped()
    {
        var pool = Pool(new LeaderboardOptions { Simulators = 2 });
        var before = pool.IsRunning;
        await pool.StartAsync(default);
        var started = pool.IsRunning;
        await pool.StopAsync(default);

        Assert.Equal((false, true, false), (before, started, pool.IsRunning));
    }

    [Fact]
    public async Task Runs_still_waiting_when_the_pool_stops_are_told_the_server_is_stopping()
    {
        // Never started, so no simulator can take the two runs before the stop.
        var pool = Pool(new LeaderboardOptions());
        Submission[] waiting = [Offered(0, "k@a"), Offered(1, "n@b")];
        foreach (var submission in waiting)
            pool.Offer(submission);

        await pool.StopAsync(default);

        // A task that was merely cancelled has a null Exception, so this asks for a faulted
        // outcome that carries the OperationCanceledException. An outcome still pending fails here
        // too.
        Assert.All(waiting, submission => Assert.IsType<OperationCanceledException>(submission.Outcome.Exception?.InnerException));
    }

    [Fact]
    public async Task A_pool_stops_once_the_run_being_verified_is_stored()
    {
        using var simulator = new GatedSimulator();
        // These answers let the run through to storage: no earlier outcome, a recording not yet
        // taken, and a successful store.
        var (store, answering) = AnsweringStore.Create(new()
        {
            [nameof(IScoreRepository.OutcomeAsync)] = _ => Task.FromResult<StoredOutcome?>(null),
            [nameof(IScoreRepository.IsRecordingTakenAsync)] = _ => Task.FromResult(false),
            [nameof(IScoreRepository.AddScoreAsync)] = _ => Task.FromResult(StoreResult.Stored),
        });
        var pool = Pool(new LeaderboardOptions { Simulators = 1 }, simulator, store);
        await pool.StartAsync(default);
        var submission = Offered(0, "k@a");
        pool.Offer(submission);
        // The stop must come after verification has begun; a run still in the queue would be told
        // the server is stopping instead of being stored.
        await simulator.StartedAsync();

        // Runs on another thread, so the test can go on to open the gate even if StopAsync blocks.
        var stop = Task.Run(() => pool.StopAsync(default));
        // True only if the stop finished within 200 ms while the gate was closed. It is read
        // before Open, since afterwards the stop is free to finish.
        var stoppedWhileVerifying = await Task.WhenAny(stop, Task.Delay(200)) == stop;
        simulator.Open();
        await stop;

        Assert.False(stoppedWhileVerifying);
        Assert.Equal(1, answering.Calls(nameof(IScoreRepository.AddScoreAsync)));
        Assert.True((await submission.Outcome).Outcome.Accepted);
    }

    private static VerificationPool Pool(LeaderboardOptions options, IRunSimulator? simulator = null, IScoreRepository? store = null)
    {
        var services = new ServiceCollection().AddMetrics().BuildServiceProvider();
        var metrics = new ServerMetrics(services.GetRequiredService<IMeterFactory>());
        // A store with no answers set is enough for tests in which no run gets verified.
        store ??= AnsweringStore.Create([]).Store;
        var verifier = new RunVerifier(simulator ?? new ScriptedSimulator(42), store, new BoardTops(store, options), new BoardStandings(store, options), metrics, NullLogger<RunVerifier>.Instance);
        return new VerificationPool(verifier, options, metrics, NullLogger<VerificationPool>.Instance);
    }

    /// <summary>
    /// Reads the code by position: the first letter sets Known and the text from the third
    /// character on is the address, so "n@b" is a newcomer at "b".
    /// </summary>
    private static Submission Offered(int player, string offer) =>
        new(player, offer[2..], "main", null, "k", 42, Recordings.Short(seed: 42), 120, DateTimeOffset.UnixEpoch)
        {
            Known = offer[0] == 'k',
            Ticket = new(player, [1], DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch.AddDays(1)),
        };

    /// <summary>
    /// A joined retry is also a Taken admission, told apart by its Retry flag. The invariant format
    /// keeps "1.5" with a point in any culture, and an unexpected kind becomes "?", which matches
    /// no row.
    /// </summary>
    private static string Answer(Admission admission) => admission switch
    {
        Admission.Taken taken => taken.Retry ? "R" : "T",
        Admission.QueueFull full => FormattableString.Invariant($"F{full.RetryAfter.TotalSeconds}"),
        Admission.TooManyWaiting many => FormattableString.Invariant($"M{many.RetryAfter.TotalSeconds}"),
        _ => "?",
    };
}
