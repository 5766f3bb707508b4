using Loopmoji.Server.Storage;

namespace Loopmoji.Server.Tests.Storage;

/// <summary>What every store must do the same way; each database runs these over a fresh schema.</summary>
public abstract class RepositoryContract
{
    private const string Day = "2026-12-23";

    protected abstract Task<IScoreRepository> FreshAsync();

    private static async Task<long> PlayerWithScoreAsync(IScoreRepository repository, string name, long score, long atMs, string day = Day)
    {
        var id = await repository.AddPlayerAsync(name, new byte[32]);
        Assert.True(await repository.AddScoreAsync(new NewScore(id, "main", score, $"k-{name}-{atMs}", "test", day, atMs)));
        return id;
    }

    [SkippableFact]
    public async Task Migrating_again_keeps_the_data()
    {
        var repository = await FreshAsync();
        var id = await repository.AddPlayerAsync("Ana", [1, 2, 3]);

        await repository.MigrateAsync();

        Assert.Equal([1, 2, 3], await repository.TokenHashAsync(id));
        Assert.Null(await repository.TokenHashAsync(id + 1));
    }

    [SkippableFact]
    public async Task Ranks_go_by_score_then_by_who_reached_it_first()
    {
        var repository = await FreshAsync();
        await PlayerWithScoreAsync(repository, "A", 50, 1);
        await PlayerWithScoreAsync(repository, "C", 40, 3);
        await PlayerWithScoreAsync(repository, "B", 40, 2);
        var d = await PlayerWithScoreAsync(repository, "D", 30, 4);
        await PlayerWithScoreAsync(repository, "E", 30, 9);
        await PlayerWithScoreAsync(repository, "F", 10, 5);
        await PlayerWithScoreAsync(repository, "G", 5, 6);

        var top = await repository.TopAsync("main", SqlScoreRepository.AllTime, 5);
        var (me, above, below) = await repository.StandingAsync("main", SqlScoreRepository.AllTime, d, neighbours: 2);

        Assert.Equal(["A1", "B2", "C3", "D4", "E5"], top.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(4, me!.Rank);
        Assert.Equal(["B2", "C3"], above.Select(e => $"{e.Name}{e.Rank}"));
        Assert.Equal(["E5", "F6"], below.Select(e => $"{e.Name}{e.Rank}"));
    }

    [SkippableFact]
    public async Task The_first_and_last_have_neighbours_on_one_side_only()
    {
        var repository = await FreshAsync();
        var first = await PlayerWithScoreAsync(repository, "A", 9, 1);
        var last = await PlayerWithScoreAsync(repository, "B", 1, 2);
        var none = await repository.AddPlayerAsync("C", new byte[32]);

        var top = await repository.StandingAsync("main", SqlScoreRepository.AllTime, first, 3);
        var bottom = await repository.StandingAsync("main", SqlScoreRepository.AllTime, last, 3);
        var unranked = await repository.StandingAsync("main", SqlScoreRepository.AllTime, none, 3);

        Assert.Equal((1, 0, 1), (top.Me!.Rank, top.Above.Count, top.Below.Count));
        Assert.Equal((2, 1, 0), (bottom.Me!.Rank, bottom.Above.Count, bottom.Below.Count));
        Assert.Null(unranked.Me);
        Assert.Empty(await repository.TopAsync("other", SqlScoreRepository.AllTime, 10));
    }

    [SkippableFact]
    public async Task Only_a_higher_score_raises_a_best_and_each_day_has_its_own()
    {
        var repository = await FreshAsync();
        var id = await PlayerWithScoreAsync(repository, "A", 100, 1, "2026-12-22");
        Assert.True(await repository.AddScoreAsync(new NewScore(id, "main", 60, "second", "test", Day, 2)));
        Assert.True(await repository.AddScoreAsync(new NewScore(id, "main", 70, "third", "test", Day, 3)));
        Assert.True(await repository.AddScoreAsync(new NewScore(id, "main", 65, "fourth", "test", Day, 4)));

        Assert.Equal(100, Assert.Single(await repository.TopAsync("main", SqlScoreRepository.AllTime, 10)).Score);
        Assert.Equal(70, Assert.Single(await repository.TopAsync("main", Day, 10)).Score);
        Assert.Equal(100, Assert.Single(await repository.TopAsync("main", "2026-12-22", 10)).Score);
    }

    [SkippableFact]
    public async Task A_key_is_used_once_even_when_sent_at_the_same_time()
    {
        var repository = await FreshAsync();
        var ana = await repository.AddPlayerAsync("Ana", new byte[32]);
        var bo = await repository.AddPlayerAsync("Bo", new byte[32]);

        var stored = await Task.WhenAll(Enumerable.Range(0, 8).Select(i =>
            Task.Run(() => repository.AddScoreAsync(new NewScore(ana, "main", 10 + i, "same", "test", Day, i)))));
        var otherPlayer = await repository.AddScoreAsync(new NewScore(bo, "main", 5, "same", "test", Day, 9));

        Assert.Single(stored, s => s);
        Assert.True(otherPlayer);
        Assert.True(await repository.HasSubmissionAsync(ana, "same"));
        Assert.False(await repository.HasSubmissionAsync(ana, "other"));
        Assert.Equal(2, (await repository.TopAsync("main", SqlScoreRepository.AllTime, 10)).Count);
    }
}
