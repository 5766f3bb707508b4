/*
 * Covers what touching a pickup, a shield or a zombie does to the run. Most tests drop a bare
 * tagged collider on a motionless emoji through Touch, then read the static flags of GameScript
 * and PlayerScript and the counts in the world's RunTally. Tests concerned with achievements or
 * scores first put a RecordingGamesService into GamesService.Active, which must happen before the
 * contact. The end of a run uses a real Walker, because its own reaction is checked too.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Field;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Player;

public class ContactTests
{
    /// <summary>Something with the tag, dropped on the standing emoji.</summary>
    private static void Touch(FieldBench bench, string tag)
    {
        // A plain object with a tag and a collider is enough, since the contact is recognised by
        // tag.
        var other = bench.World.CreateObject(tag + "Toucher");
        other.Tag = tag;
        other.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.5f);
        other.Transform.Position = bench.Player.Transform.Position;
        bench.Step(2);
        // Removing the object and stepping once more ends the contact, so another Touch with the
        // same tag counts as a new one.
        bench.World.Destroy(other);
        bench.Step();
    }

    /// <summary>
    /// No speed is given, so the emoji stays where Touch will drop things. The caller owns the
    /// bench and must dispose it.
    /// </summary>
    private static FieldBench StandingEmoji()
    {
        var bench = new FieldBench(spawning: false);
        bench.PlacePlayer(1, new Vector2(0, 2.5f));
        return bench;
    }

    /// <summary>
    /// The flags are read through delegates because they are static and must be looked at after the
    /// contact, not when the data is built. Gun and Flashlight have to raise gone as well.
    /// </summary>
    public static TheoryData<string, Func<bool>> Pickups() => new()
    {
        { "Loli", () => GameScript.loliOk },
        { "Beer", () => GameScript.beerOk },
        { "Gun", () => GameScript.gunOk && GameScript.gone },
        { "Flashlight", () => GameScript.flashlightOk && GameScript.gone },
        { "IceCream", () => GameScript.iceOk },
        { "Donnut", () => GameScript.donnutOk },
    };

    [Theory]
    [MemberData(nameof(Pickups))]
    public void A_pickup_raises_its_effect_flag_and_the_effect_request(string tag, Func<bool> raised)
    {
        using var bench = StandingEmoji();
        Touch(bench, tag);
        Assert.True(raised());
        Assert.True(GameScript.itemOk);
        Assert.Equal(1, bench.World.State<RunTally>().ItemsTaken[tag]);
    }

    /// <summary>
    /// The second beer finds beerOk still up: two items taken, one effect started. Lowering loliOk
    /// by hand between two lollies makes the second a fresh start, hence 2. Items are keyed by tag,
    /// effects by flag name.
    /// </summary>
    [Fact]
    public void An_effect_counts_as_started_when_its_flag_goes_up_not_while_it_stays_up()
    {
        using var bench = StandingEmoji();
        Touch(bench, "Beer");
        Touch(bench, "Beer");
        Touch(bench, "Loli");
        GameScript.loliOk = false;
        Touch(bench, "Loli");

        Assert.Equal(2, bench.World.State<RunTally>().ItemsTaken["Beer"]);
        Assert.Equal(new Dictionary<string, int> { ["beerOk"] = 1, ["loliOk"] = 2 }, bench.World.State<RunTally>().EffectsStarted);
    }

    /// <summary>
    /// itemOk stays down because poop requests no effect on the emoji, yet the tally still records
    /// it.
    /// </summary>
    [Fact]
    public void Poop_is_counted_but_changes_nothing_on_the_emoji()
    {
        using var bench = StandingEmoji();
        Touch(bench, "Poop");
        Assert.Equal(1, PlayerScript.Life);
        Assert.False(GameScript.itemOk);
        Assert.Equal(1, bench.World.State<RunTally>().ItemsTaken["Poop"]);
    }

    [Fact]
    public void A_beer_sends_one_increment_of_one_step()
    {
        using var bench = StandingEmoji();
        var games = new RecordingGamesService();
        GamesService.Active = games;
        Touch(bench, "Beer");
        Assert.Equal([(PlayerScript.Beers, 1)], games.Increments);
    }

    [Fact]
    public void Two_shields_make_five_lives_with_one_indicator_and_each_zombie_takes_one()
    {
        using var bench = StandingEmoji();
        var games = new RecordingGamesService();
        GamesService.Active = games;
        Touch(bench, "Shield");
        Touch(bench, "Shield");
        // Each shield adds two lives, so 1 + 2 + 2 = 5, and the label shows the lives beyond the
        // last one, 5 − 1 = 4.
        Assert.Equal(5, PlayerScript.Life);
        Assert.False(GameScript.itemOk);
        var indicators = bench.World.Objects.Count(o => o.Name == "ShieldIndicator (Clone)");
        Assert.Equal(1, indicators);
        Assert.Equal("4", bench.World.Find("ShieldLife")!.GetComponent<UiText>()!.Text);

        // Four hits bring 5 back to 1. Each unlocks ShieldHit, and with no extra life left the
        // indicator must be gone, without a death being tallied.
        for (var hit = 0; hit < 4; hit++)
            Touch(bench, "Zombie");
        Assert.Equal(1, PlayerScript.Life);
        Assert.Equal(4, games.Unlocks.Count(id => id == PlayerScript.ShieldHit));
        Assert.Null(bench.World.Find("ShieldIndicator (Clone)"));
        Assert.Equal(0, bench.World.State<RunTally>().Deaths);
    }

    /// <summary>
    /// The saved value is the larger of the stored best and the run, with a missing file counting
    /// as 0: nothing stored and −3 saves 0. The leaderboard gets the run itself, so 25 is posted
    /// even when 40 stays the best.
    /// </summary>
    [Theory]
    [InlineData(40, 25, 40)]
    [InlineData(10, 25, 25)]
    [InlineData(null, 0, 0)]
    [InlineData(null, -3, 0)]
    [InlineData(null, 7, 7)]
    public void The_end_of_a_run_saves_the_larger_best_and_posts_the_run(int? stored, int run, int saved)
    {
        using var bench = StandingEmoji();
        var games = new RecordingGamesService();
        GamesService.Active = games;
        if (stored is { } best)
            SaveLoadScript.SaveScore(best);
        GameScript.score = run;
        // A non-zero speed is set so the stop can be observed: death must move 0.05 into oldSpeed
        // and leave speed at 0.
        PlayerScript.speed = 0.05f;
        var zombie = bench.Spawn(ZombieTemplates.Walker, bench.Game.zSpawn3Up!);
        bench.Step();
        // Placed on the emoji after the first step, because at speed 0.05 the emoji has moved by
        // then.
        zombie.Transform.Position = bench.Player.Transform.Position;
        bench.Step(3);

        Assert.Equal(0, PlayerScript.Life);
        Assert.Equal(0, PlayerScript.speed);
        Assert.Equal(0.05f, PlayerScript.oldSpeed);
        Assert.Equal(saved, SaveLoadScript.LoadScore()!.highscore);
        Assert.Equal([run], games.Scores);
        Assert.Equal(1, bench.Harness.Logs.Count("Posted new score to leaderboard"));
        Assert.Same(bench.Player.GetComponent<PlayerScript>()!.deathSprite, PlayerScript.sr!.Sprite);
        Assert.NotNull(bench.World.Find("GameOver (Clone)"));
        Assert.True(zombie.GetComponent<ZombieScript>()!.dying);
        // The zombie that ends the run falls without a point: the score stays the one saved.
        Assert.Equal(run, GameScript.score);
        Assert.Equal(0, PlayerScript.speed);
        Assert.Equal([run], bench.World.State<RunTally>().Scores);
    }

    /// <summary>
    /// Life keeps falling below zero, from 0 to −1, but the game-over object, the posted score and
    /// the death count must stay at one. ShieldHit is unlocked here although no shield was taken.
    /// </summary>
    [Fact]
    public void A_zombie_contact_while_dead_costs_a_life_but_ends_nothing_again()
    {
        using var bench = StandingEmoji();
        var games = new RecordingGamesService();
        GamesService.Active = games;
        Touch(bench, "Zombie");
        Assert.Equal(0, PlayerScript.Life);
        SaveLoadScript.SaveScore(99);
        Touch(bench, "Zombie");

        Assert.Equal(-1, PlayerScript.Life);
        Assert.Equal(1, bench.World.Objects.Count(o => o.Name == "GameOver (Clone)"));
        Assert.Single(games.Scores);
        Assert.Equal(99, SaveLoadScript.LoadScore()!.highscore);
        Assert.Contains(PlayerScript.ShieldHit, games.Unlocks);
        Assert.Equal(1, bench.World.State<RunTally>().Deaths);
    }
}
