using BenchmarkDotNet.Attributes;
using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Loopmoji.Benchmarks;

/// <summary>
/// The leaderboard's reads over 100,000 and 10,000,000 bests on one board, in the embedded
/// SQLite store and in PostgreSQL (LOOPMOJI_PG). Scores lean low, as a game's do (the product
/// of two uniform draws below 1,000), reached over a year. The boards are filled once and kept
/// (in the temp folder, or a schema of their own) for the following runs.
/// </summary>
[MemoryDiagnoser]
public class ServerRankBenchmarks
{
    private SqlScoreRepository repository = null!;
    private NpgsqlDataSource? source;
    private long top;
    private long nearTheTop;
    private long midway;
    private long last;

    [Params("sqlite", "postgres")]
    public string Store { get; set; } = "";

    [Params(100_000, 10_000_000)]
    public int Bests { get; set; }

    [GlobalSetup]
    public void SetUp()
    {
        var board = Store == "sqlite" ? RankBoards.Sqlite(Bests) : RankBoards.Postgres(Bests);
        repository = board.Repository;
        source = board.Source;
        (top, nearTheTop, midway, last) = board.Marks;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        source?.Dispose();
        SqliteConnection.ClearAllPools();
    }

    [Benchmark]
    public async Task<int> Top100() => (await repository.TopAsync("main", SqlScoreRepository.AllTime, 100)).Count;

    [Benchmark]
    public Task<long> RankAndNeighboursOfTheFirst() => RankOf(top);

    /// <summary>The hundredth: just off the top board.</summary>
    [Benchmark]
    public Task<long> RankAndNeighboursNearTheTop() => RankOf(nearTheTop);

    [Benchmark]
    public Task<long> RankAndNeighboursMidway() => RankOf(midway);

    [Benchmark]
    public Task<long> RankAndNeighboursOfTheLast() => RankOf(last);

    private async Task<long> RankOf(long player) => (await repository.StandingAsync("main", SqlScoreRepository.AllTime, player, 5)).Me!.Rank;
}
