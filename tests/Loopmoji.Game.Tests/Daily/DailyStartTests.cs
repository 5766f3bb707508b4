/*
 * Checks how the run of the day is entered and left: by DailyRun.Begin followed by a load of the
 * Game scene, or by a click on the menu's DailyBut. Begin marks the next load as the daily one, so
 * the order is Begin, LoadScene, Step. The tests replace the world's clock where the chosen date
 * matters, and read the outcome from DailyState and Run.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Daily;

/// <summary>The day's run inherits nothing of the session's runs and starts without the menu.</summary>
public class DailyStartTests
{
    private static readonly DateOnly Day = new(2026, 12, 24);

    [Fact]
    public void The_days_run_starts_from_a_fresh_games_state_and_flies_in_at_once()
    {
        using var game = new GameHarness();
        game.ToMenu();
        // Leftovers of an earlier run, set before Begin so that the checks after the load show
        // which values were put back.
        game.Player.act = 2;
        game.Player.oldSpeed = 0.09f;
        game.Run.killCt = 2;
        game.Run.loliOk = true;
        game.World.State<ScreenState>().one = false;

        DailyRun.Begin(game.World, Day);
        game.World.LoadScene(SceneNames.Game);
        game.Step();

        Assert.True(game.World.State<DailyState>().on);
        Assert.Equal((0f, 0f, 0), (game.Player.act, game.Player.oldSpeed, game.Run.killCt));
        Assert.False(game.Run.loliOk);
        Assert.False(game.World.State<ScreenState>().one);
        Assert.Equal(DailyCourse.PlaySeed(Day), game.World.Random.Seed);
        // The state is checked after the first frame, but startGame only after a second one;
        // beginGame then has 600 frames to follow.
        game.Step();
        Assert.True(game.Run.startGame);
        game.StepUntil(() => game.Run.beginGame, maxFrames: 600);
    }

    [Fact]
    public void The_menus_daily_button_starts_the_run_of_the_utc_date_and_does_nothing_once_play_was_pressed()
    {
        using var game = new GameHarness();
        // Christmas Eve in UTC, though already Christmas east of it.
        game.World.Services.UtcNow = () => new DateTime(2026, 12, 24, 23, 30, 0, DateTimeKind.Utc);
        game.ToMenu();
        game.Click(game.Find("DailyBut"));
        game.Step(2);

        Assert.Equal((true, Day), (game.World.State<DailyState>().on, game.World.State<DailyState>().day));
        Assert.True(game.Run.startGame);

        using var pressed = new GameHarness();
        pressed.ToMenu();
        // Setting the flag stands in for a press of play, so the click arrives when a run is
        // already starting.
        pressed.Run.startGame = true;
        pressed.Click(pressed.Find("DailyBut"));
        pressed.Step(2);
        Assert.False(pressed.World.State<DailyState>().on);
    }

    [Fact]
    public void A_recorded_daily_click_replays_as_the_run_of_the_day_it_was_recorded_on()
    {
        var recorded = new List<Platform.Replays.OutsideInput>();
        using var live = new GameHarness();
        live.World.Services.UtcNow = () => new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        live.ToMenu();
        // Recording here and replaying below both begin right after ToMenu, so the recorded inputs
        // meet the same click at the same point.
        live.World.Inputs.Record(recorded.Add);
        live.Click(live.Find("DailyBut"));
        live.Step(2);

        using var replay = new GameHarness();
        // The replay's clock is nine days later, so the expected day can come only from the
        // recorded inputs.
        replay.World.Services.UtcNow = () => new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);
        replay.ToMenu();
        replay.World.Inputs.Replay(recorded);
        replay.Click(replay.Find("DailyBut"));
        replay.Step(2);

        Assert.Equal((true, Day), (replay.World.State<DailyState>().on, replay.World.State<DailyState>().day));
    }

    [Fact]
    public void The_run_after_the_days_run_is_a_normal_one_behind_the_menu()
    {
        using var game = new GameHarness();
        game.ToMenu();
        DailyRun.Begin(game.World, Day);
        game.World.LoadScene(SceneNames.Game);
        game.Step(2);
        // This load has no Begin before it, which is what makes the run a normal one.
        game.World.LoadScene(SceneNames.Game);
        game.Step(2);

        Assert.False(game.World.State<DailyState>().on);
        Assert.False(game.Run.startGame);
    }
}
