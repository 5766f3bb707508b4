/*
 * Checks how RunVerifier copes when storing a verified score goes wrong, calling Verify directly
 * without a server. In the first theory a proxy in front of a real SQLite store fails a set number
 * of score writes, and the test counts the tries and reads back what was stored. In the second a
 * scripted store reports the key as used, and the verifier has to answer with the outcome stored
 * by the other verification. Both use a simulator scripted with the claimed score, 42.
 */
using System.Diagnostics.Metrics;
using System.Reflection;
using Loopmoji.Platform.Services.Online;
using Loopmoji.Server.Storage;
using Loopmoji.Server.Telemetry;
using Loopmoji.Server.Tests.Support;
using Loopmoji.Server.Verification;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;

namespace Loopmoji.Server.Tests;

public class RunVerifierTests
{
    /// <summary>The store, whose next writes of a score fail with the given error before reaching it.</summary>
    public class FlakyStore : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the instance itself, so this and the failure settings are assigned
        /// afterwards and must be in place before the first call.
        /// </summary>
        public IScoreRepository Inner { get; set; } = null!;

        /// <summary>
        /// A factory, so each failed write gets an exception of its own.
        /// </summary>
        public Func<Exception> Failure { get; set; } = null!;

        /// <summary>
        /// Goes down with each score write, below zero too; a write fails only while the count was
        /// still positive.
        /// </summary>
        public int FailuresLeft { get; set; }

        /// <summary>
        /// Counts the tries, failed ones included.
        /// </summary>
        public int ScoreWrites { get; private set; }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            if (method!.Name == nameof(IScoreRepository.AddScoreAsync))
            {
                ScoreWrites++;
                // Returned as a faulted task, not thrown, the way an asynchronous store reports an
                // error.
                if (FailuresLeft-- > 0)
                    return Task.FromException<StoreResult>(Failure());
            }
            // Other calls, and score writes once the failures are used up, reach the real store,
            // whose task is handed back unchanged.
            return method.Invoke(Inner, args);
        }
    }

    /// <summary>How often the score's write fails and with what; the error that reaches the pool (none: the score is stored); the writes tried.</summary>
    public static TheoryData<string, int, Func<Exception>, Type?, int> Hiccups() => new()
    {
        { "a database error once", 1, () => new SqliteException("database is locked", 5), null, 2 },
        { "a timeout twice", 2, () => new TimeoutException(), null, 3 },
        { "a database error every time", int.MaxValue, () => new SqliteException("database is locked", 5), typeof(SqliteException), 3 },
        { "an error no store hiccup makes", 1, () => new InvalidOperationException("a fault"), typeof(InvalidOperationException), 1 },
    };

    /// <summary>
    /// The rows fix the limit at three tries. Two timeouts still end in a stored score on the third
    /// write, while an error that never stops escapes after the third. An InvalidOperationException
    /// is not retried at all, so one write is seen.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hiccups))]
    public async Task A_verified_score_is_written_again_when_the_store_hiccups(string hiccup, int failures, Func<Exception> failure, Type? escapes, int writes)
    {
        var folder = Directory.CreateTempSubdirectory("loopmoji-verifier-").FullName;
        try
        {
            var inner = new SqliteScoreRepository($"Data Source={Path.Combine(folder, "leaderboard.db")}");
            await inner.MigrateAsync();
            var player = await inner.AddPlayerAsync("Ana", [1, 2, 3]);
            var store = DispatchProxy.Create<IScoreRepository, FlakyStore>();
            // The created object is both the interface and a FlakyStore, and the cast gives access
            // to its settings.
            var flaky = (FlakyStore)(object)store;
            (flaky.Inner, flaky.Failure, flaky.FailuresLeft) = (inner, failure, failures);
            using var services = new ServiceCollection().AddMetrics().BuildServiceProvider();
            var metrics = new ServerMetrics(services.GetRequiredService<IMeterFactory>());
            var verifier = new RunVerifier(new ScriptedSimulator(42), store, new Api.BoardTops(store, new LeaderboardOptions()), new Api.BoardStandings(store, new LeaderboardOptions()), metrics, NullLogger<RunVerifier>.Instance);
            var submission = new Submission(player, "10.0.0.1", "main", null, "k", 42, Recordings.Short(), 120, DateTimeOffset.UtcNow)
            {
                Ticket = new(player, [1, 2, 3], DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1)),
            };

            // Catches the error instead of letting it end the test, so the writes and the stored
            // scores can be checked for failing rows too.
            var error = Record.Exception(() => verifier.Verify(submission));

            Assert.True(escapes == error?.GetType(), $"{hiccup}: {error}");
            Assert.True(writes == flaky.ScoreWrites, $"{hiccup}: {flaky.ScoreWrites} writes");
            // Read from the inner store, past the proxy: one score of 42 if nothing escaped, and
            // otherwise an empty board.
            var stored = (await inner.TopAsync("main", SqlScoreRepository.AllTime, 10)).Select(e => e.Score);
            Assert.Equal(escapes is null ? [42L] : [], stored);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Reads of the key that find it new before its outcome shows; that outcome (none: an accepted score not read back); the replays made.</summary>
    public static TheoryData<string, int, StoredOutcome?, int> StoredElsewhere() => new()
    {
        { "refused before this verification began", 0, new StoredOutcome(false, RejectionReason.ScoreNotReached, "never posted"), 0 },
        { "refused by another server while this one verified", 1, new StoredOutcome(false, RejectionReason.ScoreNotReached, "never posted"), 1 },
        { "accepted by another server while this one verified", 1, null, 1 },
    };

    /// <summary>
    /// With no earlier read the first lookup already finds the outcome and nothing is replayed.
    /// With one, the first lookup finds nothing, one replay follows, the write answers KeyUsed and
    /// the next lookup supplies the outcome.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredElsewhere))]
    public void A_key_stored_by_another_verification_answers_with_that_outcome_as_a_retry(string stored, int readsBefore, StoredOutcome? outcome, int replays)
    {
        // Shared by the calls of the lookup below. With readsBefore at 1, the first call compares
        // 0 < 1 and gives null; the second compares 1 < 1 and gives the outcome.
        var reads = 0;
        var (store, _) = AnsweringStore.Create(new()
        {
            [nameof(IScoreRepository.OutcomeAsync)] = _ => Task.FromResult(reads++ < readsBefore ? null : outcome),
            [nameof(IScoreRepository.IsRecordingTakenAsync)] = _ => Task.FromResult(false),
            [nameof(IScoreRepository.AddScoreAsync)] = _ => Task.FromResult(StoreResult.KeyUsed),
        });
        var simulator = new ScriptedSimulator(42);
        using var services = new ServiceCollection().AddMetrics().BuildServiceProvider();
        var verifier = new RunVerifier(simulator, store, new Api.BoardTops(store, new LeaderboardOptions()), new Api.BoardStandings(store, new LeaderboardOptions()), new ServerMetrics(services.GetRequiredService<IMeterFactory>()), NullLogger<RunVerifier>.Instance);

        var verified = verifier.Verify(new Submission(7, "10.0.0.1", "main", null, "k", 42, Recordings.Short(), 120, DateTimeOffset.UtcNow)
        {
            Ticket = new(7, [1, 2, 3], DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1)),
        });

        // A null outcome after KeyUsed has to be reported as accepted, hence the substitute. The
        // true asks that the answer be marked as an earlier one, not as a new result.
        Assert.True((outcome ?? new StoredOutcome(true), true, replays) == (verified.Outcome, verified.Earlier, simulator.Runs), $"{stored}: {verified}, {simulator.Runs} replays");
    }
}
