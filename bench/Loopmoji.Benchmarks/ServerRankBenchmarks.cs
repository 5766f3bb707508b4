using BenchmarkDotNet.Attributes;
using Loopmoji.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Loopmoji.Benchmarks;

/// <summary>The leaderboard's reads over 100,000 ranked players in the embedded SQLite store.</summary>
[MemoryDiagnoser]
public class ServerRankBenchmarks
{
    private const int Players = 100_000;

    private string folder = "";
    private SqliteScoreRepository repository = null!;
    private long topPlayer;

    [GlobalSetup]
    public void SetUp()
    {
        folder = Directory.CreateTempSubdirectory("loopmoji-bench-").FullName;
        var connectionString = $"Data Source={Path.Combine(folder, "leaderboard.db")}";
        repository = new SqliteScoreRepository(connectionString);
        repository.MigrateAsync().GetAwaiter().GetResult();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var transaction = connection.BeginTransaction();
        using var player = connection.CreateCommand();
        player.CommandText = "INSERT INTO players (id, name, token_hash, created_at) VALUES ($id, $name, zeroblob(32), 0)";
        using var best = connection.CreateCommand();
        best.CommandText = "INSERT INTO bests (board, period, player_id, score, achieved_at) VALUES ('main', 'all', $id, $score, $id)";
        var random = new Random(7);
        for (var id = 1; id <= Players; id++)
        {
            player.Parameters.Clear();
            player.Parameters.AddWithValue("$id", id);
            player.Parameters.AddWithValue("$name", $"P{id}");
            player.ExecuteNonQuery();
            best.Parameters.Clear();
            best.Parameters.AddWithValue("$id", id);
            best.Parameters.AddWithValue("$score", random.Next(0, 5000));
            best.ExecuteNonQuery();
        }
        transaction.Commit();
        topPlayer = repository.TopAsync("main", SqlScoreRepository.AllTime, 1).GetAwaiter().GetResult()[0].PlayerId;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public async Task<int> Top100() => (await repository.TopAsync("main", SqlScoreRepository.AllTime, 100)).Count;

    /// <summary>A player halfway down counts about 50,000 entries ahead.</summary>
    [Benchmark]
    public async Task<long> RankAndNeighboursMidway() => (await repository.StandingAsync("main", SqlScoreRepository.AllTime, Players / 2, 5)).Me!.Rank;

    [Benchmark]
    public async Task<long> RankAndNeighboursNearTheTop() => (await repository.StandingAsync("main", SqlScoreRepository.AllTime, topPlayer, 5)).Me!.Rank;
}
