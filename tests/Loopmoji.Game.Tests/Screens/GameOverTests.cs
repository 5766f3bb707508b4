/*
 * Drives real runs into the game over panel and checks second chances, restarting, the slide-in,
 * the scores and keyboard control. A test usually calls BeginRun, then Die, then steps a frame so
 * the panel can set itself up before it is clicked or called. Fake ads and a fake games service
 * record what the panel asks of them. Much of the state is static in PlayerScript and GameScript,
 * so tests set the values they depend on after BeginRun.
 */
using System.Globalization;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

public class GameOverTests
{
    /// <summary>
    /// The panel must exist when this is called, since neither the object nor the component is
    /// checked for null.
    /// </summary>
    private static GameOverScript Panel(GameHarness game) => game.Find("GameOver (Clone)").GetComponent<GameOverScript>()!;

    [Fact]
    public void Two_second_chances_are_offered_and_the_third_panel_has_none()
    {
        using var game = new GameHarness();
        var ads = game.FakeAds();
        ads.Ready.Add("rewardedVideo");
        var service = game.FakeGamesService();
        game.BeginRun();
        // A speed chosen here lets the loop show that a second chance restores the speed from
        // before the death.
        PlayerScript.speed = 0.05f;

        for (var chance = 1; chance <= 2; chance++)
        {
            game.Die();
            game.Step();
            Assert.NotNull(game.World.FindWithTag("Sec"));

            game.Click(game.Find("SecondChance"));

            // The used chances are counted in act: 1 after the first round and 2 after the second,
            // which is what leaves the third panel without an offer.
            Assert.Equal(chance, PlayerScript.act);
            Assert.Equal(1, PlayerScript.Life);
            Assert.Equal(0.05f, PlayerScript.speed);
            Assert.Null(game.World.Find("GameOver (Clone)"));
        }

        game.Die();
        game.Step();
        Assert.Null(game.World.FindWithTag("Sec"));
        // The third panel must still be there after a second, with nobody touching it.
        game.Step(60);
        Assert.NotNull(game.World.Find("GameOver (Clone)"));
        Assert.Equal(["show rewardedVideo", "show rewardedVideo"], ads.Calls.Where(c => c.StartsWith("show")));
        Assert.Equal(2, service.Calls.Count(c => c == "unlock " + PlayerScript.SecondChance + " 100"));
        // Three deaths give three panels, but only two of them were turned into second chances.
        Assert.Equal((3, 2), (game.Tally.GameOvers, game.Tally.SecondChances));
    }

    [Fact]
    public void A_second_chance_puts_back_the_emoji_sprite_it_had_before_dying()
    {
        using var game = new GameHarness();
        game.FakeAds().Ready.Add("rewardedVideo");
        game.BeginRun();
        // Uses the scene's player if there is one and otherwise makes a stand-alone one, so the
        // sprite can be checked in both cases.
        var player = game.World.Find("Player") ?? game.World.CreateObject("Player");
        var renderer = player.GetComponent<SpriteRenderer>() ?? player.AddComponent<SpriteRenderer>();
        PlayerScript.oldSprite = Resources.LoadSprite("BCust/b7");
        // The dead face replaces the emoji before the panel appears, so the final check can only
        // pass if the panel puts the old one back.
        renderer.Sprite = Resources.LoadSprite("Dead");
        game.Die();
        game.Step();

        Panel(game).AnotherChance();

        Assert.Same(PlayerScript.oldSprite, renderer.Sprite);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 3f)]
    public void A_refused_second_chance_changes_nothing(bool ready, float act)
    {
        using var game = new GameHarness();
        var ads = game.FakeAds();
        if (ready)
            ads.Ready.Add("rewardedVideo");
        game.BeginRun();
        PlayerScript.speed = 0.05f;
        game.Die();
        game.Step();
        // Set after the panel is built, and the method is called directly, so the refusal tested
        // is the method's own and not a missing button. The first row has no video ready; the
        // second has one, but act is already 3.
        PlayerScript.act = act;

        Panel(game).AnotherChance();
        game.Step();

        Assert.Equal(act, PlayerScript.act);
        Assert.Equal(0, PlayerScript.Life);
        // The speed was 0.05 before the death, so 0 here means the refusal left the run stopped.
        Assert.Equal(0, PlayerScript.speed);
        Assert.NotNull(game.World.Find("GameOver (Clone)"));
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("show"));
    }

    [Fact]
    public void Restart_resets_the_chances_and_the_legs_and_reloads_the_game_scene_at_the_menu()
    {
        using var game = new GameHarness();
        var service = game.FakeGamesService();
        game.BeginRun();
        // Spent chances and lost legs are put in place first, so that the resets below have
        // something to undo.
        PlayerScript.act = 2;
        PlayerScript.first = PlayerScript.second = PlayerScript.third = false;
        game.Die();
        game.Step();

        game.Click(game.Find("Restart"));

        Assert.Equal(0, PlayerScript.act);
        Assert.True(PlayerScript.first && PlayerScript.second && PlayerScript.third);
        Assert.Contains("unlock " + PlayerScript.Restart + " 100", service.Calls);
        // The static values are reset by the click itself, while the reloaded scene is checked
        // only after another frame.
        game.Step();
        Assert.Equal(SceneNames.Game, game.World.ActiveSceneName);
        Assert.Null(game.World.Find("GameOver (Clone)"));
        Assert.NotNull(game.World.Find("Canvas"));
        Assert.False(GameScript.beginGame);
        Assert.Equal((1, 1), (game.Tally.GameOvers, game.Tally.Restarts));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_draws_the_coin_before_asking_for_the_video_and_asks_only_on_a_1(bool videoReady)
    {
        // Collects the coins seen, so that the last assertion can prove the eight seeds covered
        // both outcomes.
        var draws = new HashSet<int>();
        for (ulong seed = 1; seed <= 8; seed++)
        {
            using var game = new GameHarness();
            var ads = game.FakeAds();
            if (videoReady)
                ads.Ready.Add("video");
            game.BeginRun();
            game.Die();
            game.Step();

            // A second source with the same seed foretells the panel's draws: first the coin, 0 or
            // 1, then the number that would follow it.
            var expected = new RandomSource(seed);
            var coin = expected.Range(0, 2);
            draws.Add(coin);
            var next = expected.NextUInt();
            uint? nextWhenAsked = null;
            // Draws from the world's source at the very moment the panel asks for the video. A
            // match with the foretold number means that the coin, and nothing else, was drawn
            // before the question.
            ads.WhenAsked = _ => nextWhenAsked = game.World.Random.NextUInt();
            // Reseeding comes last before Back, because frames stepped in between could use up
            // random numbers and spoil the forecast.
            game.World.Random.Reseed(seed);

            Panel(game).Back();

            // On a 0 the ad service must not have been asked anything since the run began, not
            // even whether a video is ready.
            if (coin == 0)
            {
                Assert.Empty(ads.Calls);
                continue;
            }
            Assert.Equal(next, nextWhenAsked);
            Assert.Equal(videoReady ? ["ready? video", "show video"] : ["ready? video"], ads.Calls);
        }
        Assert.Equal([0, 1], draws.Order());
    }

    [Theory]
    [InlineData(0f, 0.56f)]
    [InlineData(0.3f, 0.56f)]
    [InlineData(0.545f, 0.555f)]
    [InlineData(0.55f, 0.55f)]
    [InlineData(0.8f, 0.8f)]
    public void The_backdrop_darkens_to_the_first_alpha_of_0_55_or_more(float start, float end)
    {
        using var game = new GameHarness();
        game.BeginRun();
        var panel = game.Die();
        var backdrop = panel.FindChild("OverBack")!.GetComponent<UiImage>()!;
        // The start alpha is overwritten before the panel's first frame, so the fade begins from
        // the row's value.
        backdrop.Color = backdrop.Color.WithAlpha(start);

        game.Step(120);

        // The alpha rises by 0.01 a frame while it is below 0.55, so 0.545 ends at 0.555, and 0.55
        // or 0.8 do not move. From 0 or 0.3 the end is 0.56, as the summed steps are still just
        // short of 0.55 when they should reach it.
        Assert.Equal(end, backdrop.Color.a, 4);
    }

    [Fact]
    public void The_parts_start_off_screen_and_slide_to_their_stops()
    {
        using var game = new GameHarness();
        game.BeginRun();
        var panel = game.Die();
        string[] parts = ["DeadTitle", "ResultCard", "Excl", "Restart", "SecondChance"];
        foreach (var part in parts)
        {
            var (min, max) = ScreenHarness.ScreenBounds(panel.FindChild(part)!);
            // The part overlaps the 1920 by 1080 screen only if it does so on both axes; merely
            // touching an edge counts as off screen.
            var visible = max.X > 0 && min.X < 1920 && max.Y > 0 && min.Y < 1080;
            Assert.False(visible, $"{part} starts on screen at {min}..{max}");
        }

        // A second and a half is time enough for the parts to reach their stops.
        game.Step(90);

        Assert.Equal(-150, game.LocalPosition("Dead").X);
        Assert.Equal(350, game.LocalPosition("Excl").X);
        Assert.Equal(-500, game.LocalPosition("Restart").Y);
        Assert.Equal(145, game.LocalPosition("SecondChance").Y);
        foreach (var part in parts)
        {
            var (min, max) = ScreenHarness.ScreenBounds(panel.FindChild(part)!);
            // Stricter than the overlap test above: the whole part must lie within the screen, not
            // just some of it.
            Assert.True(min.X >= 0 && max.X <= 1920 && min.Y >= 0 && max.Y <= 1080, $"{part} ends at {min}..{max}");
        }
    }

    [Fact]
    public void The_panel_removes_the_pause_control_and_shows_the_score_and_the_best()
    {
        using var game = new GameHarness();
        // The stored best is higher than the score of 25 set below, so the two numbers on the
        // panel must differ.
        SaveLoadScript.SaveScore(40);
        game.BeginRun();
        GameScript.score = 25;
        game.Die();
        game.Step();

        Assert.Null(game.World.FindWithTag("Pause"));
        Assert.Null(game.World.Find("PauseBut"));
        Assert.Equal("25", game.Text("RunScore"));
        Assert.Equal("40", game.Text("BestScore"));
    }

    [Theory]
    [InlineData(40, false)]
    [InlineData(3, true)]
    [InlineData(0, true)]
    public void The_zombie_that_ends_the_run_adds_nothing_so_the_panel_shows_the_score_that_counts(int storedBest, bool newBest)
    {
        using var game = new GameHarness();
        SaveLoadScript.SaveScore(storedBest);
        game.BeginRun();
        // Starting at 7 already beats the stored 3 and 0, whereas the 40 row relies on the run
        // ending before the score passes 40.
        GameScript.score = 7;
        // Here a real collision ends the run instead of the Die helper, because the score at that
        // contact is what the test is about.
        game.StepUntil(() => PlayerScript.Life == 0, 3000);
        // Taken in the frame in which the lives reach 0, so any point added by the fatal contact
        // afterwards would show up below.
        var counted = GameScript.score;

        game.Step(120);

        Assert.Equal(counted, GameScript.score);
        Assert.Equal(counted.ToString(CultureInfo.InvariantCulture), game.Text("RunScore"));
        // The stored best is the larger of the old best and the final score, so a worse run leaves
        // it alone.
        Assert.Equal(Math.Max(storedBest, counted), SaveLoadScript.BestScoreOrZero());
        Assert.Equal(SaveLoadScript.BestScoreOrZero().ToString(CultureInfo.InvariantCulture), game.Text("BestScore"));
        Assert.Equal(newBest ? RunResultScript.NewBestCaption : "SCORE", game.Text("ScoreCaption"));
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadSouth)]
    public void A_key_restarts_once_the_panel_has_been_up_a_second(Key key)
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Die();
        game.Step();

        // Counts each press as one frame and stops three frames short of the delay; the five steps
        // after the loop then carry the panel past it.
        var early = (int)(GameOverPanel.ClickDelaySeconds * 60) - 3;
        for (var frame = 0; frame < early; frame++)
            game.Press(key);
        Assert.NotNull(game.World.Find("GameOver (Clone)"));

        game.Step(5);
        game.Press(key);
        game.Step();
        Assert.Null(game.World.Find("GameOver (Clone)"));
        Assert.NotNull(game.World.Find("Canvas"));
    }

    [Fact]
    public void The_keyboard_reaches_the_second_chance()
    {
        using var game = new GameHarness();
        game.FakeAds().Ready.Add("rewardedVideo");
        game.BeginRun();
        game.Die();
        // Waits out both the slide and the delay before the panel takes keys.
        game.Step(90);

        // Two presses of Down bring the focus to the second chance, and Enter then acts on the
        // focused control.
        game.Press(Key.Down);
        game.Press(Key.Down);
        Assert.Same(game.Button("SecondChance"), game.World.FocusedControl);
        game.Press(Key.Enter);

        Assert.Equal(1, PlayerScript.act);
        Assert.Null(game.World.Find("GameOver (Clone)"));
    }

    [Fact]
    public void A_panel_cloned_while_the_last_one_is_on_its_way_out_slides_its_own_parts()
    {
        using var game = new GameHarness();
        game.BeginRun();
        var first = game.Die();
        game.Step();
        // No frame runs between destroying the first panel and cloning the second, so parts with
        // the same names exist twice. A lookup by name across the world could pick the old ones.
        game.World.Destroy(first);
        var second = game.Die();

        game.Step(90);

        // Parts are looked up under the second panel itself, so this proves that its own title and
        // backdrop moved.
        Assert.Equal(-150, second.FindChild("Dead")!.Transform.LocalPosition.X);
        Assert.Equal(0.56f, second.FindChild("OverBack")!.GetComponent<UiImage>()!.Color.a, 4);
    }
}
