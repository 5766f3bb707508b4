/*
 * Records short runs with RecordedGame, then opens them through Watching on a GameHost and
 * inspects the watched replay. One test notes what every step shows when played straight through
 * and compares seeks in both directions with those notes. The other leaves a run by the pause
 * panel and checks that the watch ends before the next scene appears. Recorder.Finish must come
 * before the kept files are read, since it closes the run still being recorded.
 */
using Loopmoji.App;
using Loopmoji.Game.Tests.Determinism;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Headless;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>A watch begins with the run, past the menu time before it, and shows the same frame at a step however it got there.</summary>
public class WatchSeekTests
{
    /// <summary>What the watch shows at its step: the frame as drawn, and the world's hash.</summary>
    private static (ulong Drawn, ulong World) Shown(WatchedReplay watched, FrameDrawer drawer, HashingRenderer renderer)
    {
        // Drawing and hashing both happen inside the watched world's scope, as the player's world
        // exists beside it.
        using var scope = watched.World.Enter();
        drawer.Draw(watched.World, renderer);
        return (renderer.Take(), GameRecordings.Hash(watched.World));
    }

    [Fact]
    public void The_watch_opens_on_the_runs_first_frame_and_a_seek_there_and_back_shows_what_playing_through_shows()
    {
        using var session = new RecordedGame();
        session.Play();
        // Ten seconds of run with jumps now and then.
        for (var i = 0; i < 600; i++)
        {
            // Both branches take exactly one step, so this is 600 steps with a press at 0, 45 and
            // so on up to 585.
            if (i % 45 == 0)
                session.Press(Key.Space);
            else
                session.Step(default);
        }
        session.Recorder.Finish();
        var path = Assert.Single(session.Kept).Path;

        var host = new GameHost(session.Game.World, new HeadlessBackend());
        var watching = new Watching(host, session.Game.DataDir, App.Services.Style());
        Assert.Null(watching.Play(path));
        var watched = host.Watched!;
        Assert.Equal(watched.First, watched.Played);
        Assert.True(watched.World.State<RunState>().startGame, "the watch opens after the press of Play");
        // RecordedGame.Play idles 3600 steps in the menu first, so a watch that opened at the
        // recording's start would fail here.
        Assert.True(watched.First > 3000, "the menu minute is played through unseen");

        var drawer = new FrameDrawer();
        var renderer = new HashingRenderer();
        // Entry 0 belongs to step First, hence the index step - First in every later comparison.
        var through = new List<(ulong, ulong)> { Shown(watched, drawer, renderer) };
        while (!watched.Finished)
        {
            watched.StepFrame();
            through.Add(Shown(watched, drawer, renderer));
        }

        // Guards the comparisons below: if the frames all looked alike, a seek to the wrong step
        // would pass.
        Assert.True(through.Distinct().Count() > through.Count / 2, "the run's frames differ from one another");
        var half = watched.First + ((watched.Last - watched.First) / 2);
        // The order mixes directions: back from the end to the middle, further back, forward past
        // the middle, then back to the very first frame.
        foreach (var step in new[] { half, watched.First + 5, half + 1, watched.First })
        {
            watched.SeekTo(step);
            Assert.Equal(through[step - watched.First], Shown(watched, drawer, renderer));
        }
        // After a seek by progress the run is also played on step by step, to show that the state
        // behind the frame was restored and not only its picture.
        watched.SeekToProgress(0.5f);
        for (var step = watched.Played; !watched.Finished; step++)
        {
            Assert.Equal(through[step - watched.First], Shown(watched, drawer, renderer));
            watched.StepOnce();
        }
        watched.Leave();
        // The host gets one more frame after Leave before the watch is expected to be gone.
        host.RunFrame();
        Assert.Null(host.Watched);
    }

    [Theory]
    [InlineData("PauseMenu")]
    [InlineData("PauseRestart")]
    public void A_watch_of_a_run_left_by_the_pause_panel_ends_on_that_panel_not_on_the_scene_loaded_after(string how)
    {
        using var session = new RecordedGame();
        session.Play();
        session.Idle(120);
        session.Press(Key.P);
        // Gives the panel half a second to come up before one of its buttons is clicked.
        session.Idle(30);
        session.Click(how);
        session.Idle(5);
        session.Recorder.Finish();
        // The latest first: a restart kept the run it began too.
        var path = session.Kept[^1].Path;

        var host = new GameHost(session.Game.World, new HeadlessBackend());
        var watching = new Watching(host, session.Game.DataDir, App.Services.Style());
        Assert.Null(watching.Play(path));
        var watched = host.Watched!;
        watched.SeekTo(watched.Last);

        Assert.True(watched.Finished);
        Assert.NotNull(watched.World.Find("PauseMenu"));
        // The run's own state must still stand at the last step, which it would not if the watch
        // had played into the scene loaded next.
        Assert.True(watched.World.State<RunState>().beginGame, "the run is still on show");
        watching.Stop();
    }
}
