/*
 * Checks when the game-over caption appears, what it says and when it goes. The nested Played
 * fixture drives a run through a GameHost with a headless backend, so the caption is exercised by
 * whole host frames. A test kills the player, runs enough frames for the card to come in, and
 * reads the caption's Shown label.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>The run's label under the game-over panel's score: when it began and what kind of run it was.</summary>
public class GameOverCaptionTests
{
    private static readonly DateTime Pressed = new(2027, 1, 2, 21, 30, 0, DateTimeKind.Utc);

    public static TheoryData<RunKind> Kinds => new() { RunKind.Free, RunKind.Daily, RunKind.Practice };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Game_over_shows_the_runs_label_once_the_card_is_in_and_hides_it_when_the_panel_goes(RunKind kind)
    {
        using var play = new Played(new Vector2(1280, 720), withCaption: true);
        var daily = play.Game.World.State<DailyState>();
        // Two flags encode three kinds: off is free, on and counting is daily, on without counting
        // is practice.
        daily.on = kind != RunKind.Free;
        daily.counts = kind == RunKind.Daily;
        GameScript.score = -1;
        Assert.Null(play.Caption!.Shown);

        play.Game.Die();
        play.Frames(20);
        // At 20 frames the card is still coming in, so no label may show yet; by 120 it must.
        Assert.Null(play.Caption.Shown);
        play.Frames(100);

        var expected = new RunLabel(-1, Pressed, kind);
        Assert.Equal(expected, play.Caption.Shown);
        Assert.Equal(expected.Caption, play.Caption.ShownText);
        // A free run's caption must not end with its kind name, while the other two must.
        Assert.Equal(kind != RunKind.Free, play.Caption.ShownText!.EndsWith("   " + RunLabel.KindName(kind), StringComparison.Ordinal));
        play.Game.World.LoadScene(SceneNames.Game);
        play.Frames(3);
        Assert.Null(play.Caption.Shown);
    }

    [Fact]
    public void A_second_chance_hides_the_caption_and_the_next_game_over_shows_the_new_score()
    {
        using var play = new Played(new Vector2(1280, 720), withCaption: true);
        var panel = play.Game.Die();
        play.Frames(120);
        Assert.Equal(0, play.Caption!.Shown?.Score);

        // The panel goes as the second chance's run goes on, which scores.
        play.Game.World.Destroy(panel);
        // Life and score are set by hand in place of the second chance's own flow, so that the
        // next death yields a label with 3 instead of 0.
        PlayerScript.Life = 1;
        GameScript.score = 3;
        play.Frames(3);
        Assert.Null(play.Caption.Shown);
        play.Game.Die();
        play.Frames(120);
        Assert.Equal(new RunLabel(3, Pressed, RunKind.Free), play.Caption.Shown);
    }

    [Fact]
    public void The_run_after_a_restart_is_labelled_at_its_own_game_over()
    {
        using var play = new Played(new Vector2(1280, 720), withCaption: true);
        play.Game.Die();
        play.Frames(120);
        play.Game.Click(play.Game.Find("Restart"));
        play.Frames(3);
        Assert.Null(play.Caption!.Shown);
        // A restart leads back to a state where the run has to be begun again, with a new start
        // mark, before it can be labelled.
        play.Begin();
        GameScript.score = 2;

        play.Game.Die();
        play.Frames(120);
        Assert.Equal(new RunLabel(2, Pressed, RunKind.Free), play.Caption.Shown);
    }

    /// <summary>
    /// Plays the same run with and without the caption and compares world hash and object count, so
    /// a caption that added an object or changed hashed state would show up here.
    /// </summary>
    [Fact]
    public void The_caption_leaves_play_and_its_hash_as_they_were()
    {
        var (hashAlone, objectsAlone) = End(withCaption: false);
        var (hashCaptioned, objectsCaptioned) = End(withCaption: true);
        Assert.Equal((hashAlone, objectsAlone), (hashCaptioned, objectsCaptioned));
    }

    private static (ulong Hash, int Objects) End(bool withCaption)
    {
        using var play = new Played(new Vector2(1280, 720), withCaption);
        play.Game.Die();
        play.Frames(120);
        // Without this check the comparison could pass simply because no caption ever appeared.
        Assert.Equal(withCaption, play.Caption?.Shown is not null);
        return (GameRecordings.Hash(play.Game.World), play.Game.World.Objects.Count);
    }

    /// <summary>A run begun through the host, its Play pressed at <see cref="Pressed"/>.</summary>
    internal sealed class Played : IDisposable
    {
        private readonly GameHost host;

        /// <summary>
        /// The clock is pinned and the caption installed before the scenes start, so every label
        /// made later carries the Pressed time. The constructor returns with the run already begun.
        /// </summary>
        public Played(Vector2 screen, bool withCaption)
        {
            Game = new GameHarness(start: false);
            Game.World.Services.UtcNow = () => Pressed;
            Caption = withCaption ? GameOverCaption.Install(Game.World) : null;
            host = new GameHost(Game.World, new HeadlessBackend(screen));
            GameScenes.Start(Game.World);
            Frames(2);
            Begin();
        }

        /// <summary>Play pressed on the menu, and the run flown in.</summary>
        public void Begin()
        {
            // As the menu's Play does.
            RunStart.Mark(Game.World);
            GameScript.startGame = true;
            // The fly-in ends after a number of frames the test does not fix; the cap of 600 turns
            // a run that never begins into a failed assertion instead of an endless loop.
            for (var i = 0; i < 600 && !GameScript.beginGame; i++)
                host.RunFrame();
            Assert.True(GameScript.beginGame, "the run began");
        }

        public GameHarness Game { get; }

        public GameOverCaption? Caption { get; }

        public void Frames(int count)
        {
            for (var i = 0; i < count; i++)
                host.RunFrame();
        }

        public void Dispose() => Game.Dispose();
    }
}
