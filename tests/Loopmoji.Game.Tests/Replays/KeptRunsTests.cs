/*
 * Plays recorded sessions in which a run is left, lost, or disturbed by a changed setting, and
 * checks what the recorder keeps. Each test plays through RecordedGame, calls Finish on the
 * recorder, then reads the kept files back. Some replay the file and compare the outcome through
 * KeptRunReplays; others step a replay world themselves to look at one value. Finish must come
 * before the kept runs are examined, as it closes the run still being recorded.
 */
using Loopmoji.App;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game.Tests.Replays;

/// <summary>Every run played is kept however it is left, and is named the same wherever it shows.</summary>
public class KeptRunsTests
{
    private static readonly DateTime Pressed = Replays.RecordedGame.Pressed;

    [Theory]
    [InlineData("PauseRestart")]
    [InlineData("PauseMenu")]
    [InlineData("Quit")]
    [InlineData("window closed")]
    public void A_run_left_without_a_game_over_is_kept_and_replays_as_played(string how)
    {
        using var session = new RecordedGame();
        session.Play();
        // The two pause cases carry the name of the button to click. "window closed" matches
        // neither branch: nothing more is done in the game and only Finish follows.
        if (how.StartsWith("Pause", StringComparison.Ordinal))
        {
            session.Press(Key.P);
            session.Idle(5);
            session.Click(how);
            session.Idle(5);
        }
        else if (how == "Quit")
        {
            Scene.Quit();
        }
        // The program finishes the run being recorded as its loop ends, whatever ended it.
        session.Recorder.Finish();

        // A restart plays the next run at once: it is kept too, after the one left.
        Assert.Equal(how == "PauseRestart" ? 2 : 1, session.Kept.Count);
        var kept = session.Kept[^1];
        Assert.Equal(0, kept.Best);
        // Load gives null with a reason for a file it refuses; throwing that reason makes the
        // failure readable.
        var recording = App.Replays.Load(kept.Path, out var problem) ?? throw new Xunit.Sdk.XunitException(problem);
        Assert.Equal(new RunLabel(0, Pressed, RunKind.Free), recording.Label);
        Assert.InRange(recording.PlayStep, 3590, 3605);
        Assert.True(KeptRunReplays.Match(recording));
    }

    [Fact]
    public void A_scene_left_before_its_Play_is_not_a_run()
    {
        using var session = new RecordedGame();
        // Time passes but Play is never pressed, so Finish has no run to keep.
        session.Idle(600);
        session.Recorder.Finish();
        Assert.Empty(session.Kept);
    }

    [Fact]
    public void A_run_ending_at_minus_one_is_labelled_minus_one_on_the_panel_in_Replays_and_in_the_last_runs()
    {
        using var session = new RecordedGame();
        var caption = GameOverCaption.Install(session.Game.World);
        session.Play();
        // The score is forced below zero and the last life is taken by a zombie's touch, which
        // ends the run through the game's own contact handling.
        GameScript.score = -1;
        var zombie = session.Game.World.CreateObject("Zombie");
        zombie.Tag = "Zombie";
        PlayerScript.Life = 1;
        session.Game.Find("Player").GetComponent<PlayerScript>()!.OnContact(zombie);
        session.Idle(120);
        Assert.Equal("-1", session.Game.World.Find("RunScore")?.GetComponent<UiText>()?.Text);
        // The host updates the overlays beside the steps; these steps go straight to the world.
        caption.Update(default, 0);
        // Taken before Finish, so the label on the panel is compared with the one read back from
        // the kept file, not with itself.
        var onPanel = caption.Shown;
        session.Recorder.Finish();

        var listing = Assert.Single(Watching.Listings(session.Game.DataDir));
        Assert.Equal(-1, listing.Label.Score);
        Assert.Equal(listing.Label, onPanel);
        var replays = new ReplaysView(App.Services.Style(), _ => null);
        replays.Show([listing]);
        var row = replays.Root.FindChild("Run1")!;
        string Cell(string name) => row.FindChild(name)!.GetComponent<UiText>()!.Text;
        // The row must read "-1 point", in the singular, and show the same caption text as the
        // game-over panel.
        Assert.Equal(("-1 point", caption.ShownText), (Cell("Score"), Cell("Started")));
        Assert.Equal([listing.Label], Watching.RecentLabels(session.Game.DataDir, dayRuns: false, DateOnly.FromDateTime(Pressed)));
        Assert.Equal(-1, Assert.Single(session.Kept).Best);
    }

    [Fact]
    public void A_setting_the_window_changes_between_steps_reaches_the_replay_at_its_step()
    {
        using var session = new RecordedGame();
        session.Play();
        var settings = session.Game.World.Services.Settings;
        // As F11 in the window does, between two steps.
        settings.SetInt(DeviceSettings.FullscreenKey, 1);
        session.Idle(10);
        settings.SetInt(DeviceSettings.FullscreenKey, 0);
        session.Idle(10);
        session.Recorder.Finish();

        var recording = App.Replays.Load(Assert.Single(session.Kept).Path, out var problem) ?? throw new Xunit.Sdk.XunitException(problem);
        var replayed = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = session.Game.DataDir });
        var seen = new List<int>();
        for (var i = 0; i < recording.FrameCount; i++)
        {
            // The replay world gets only the recorded inputs; nothing here sets the setting, so a
            // value seen after a step must have come from the recording.
            replayed.Step(recording[i]);
            seen.Add(replayed.Services.Settings.GetInt(DeviceSettings.FullscreenKey));
        }
        // The last 20 steps are the two idle spells of 10. With 3,700 frames, the first 3,680 must
        // show 0, the next 10 show 1 and the final 10 show 0 again.
        var first = recording.FrameCount - 20;
        Assert.Equal(Enumerable.Repeat(0, first).Concat(Enumerable.Repeat(1, 10)).Concat(Enumerable.Repeat(0, 10)), seen);
        Assert.Null(replayed.Inputs.Divergence);
    }

    [Fact]
    public void A_run_played_at_150_percent_and_scaled_up_on_its_pause_replays_as_played()
    {
        using var session = new RecordedGame();
        // Set before Play, so the run starts at 150 percent; the change made during the pause then
        // falls inside the recording.
        session.Game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, 150);
        session.Play();
        session.Press(Key.P);
        session.Idle(5);
        // The order is the path through the screens: from the pause panel into the settings, to
        // the page with the scale, one step up, and back out to the game.
        foreach (var button in new[] { "PauseSettings", "PageTurn", "ScaleUp", "SettingsDone", "Resume" })
        {
            session.Click(button);
            session.Idle(5);
        }
        session.Idle(60);
        var hud = session.Game.Find("InGameCanvas (Clone)").Transform.LocalScale;
        session.Recorder.Finish();

        // One click on ScaleUp takes the setting from 150 to 175, while the HUD's own scale is
        // expected at 1.5.
        Assert.Equal(175, session.Game.World.Services.Settings.GetInt(DeviceSettings.InterfaceScaleKey));
        Assert.Equal(1.5f, hud.X, 3);
        var recording = App.Replays.Load(Assert.Single(session.Kept).Path, out var problem) ?? throw new Xunit.Sdk.XunitException(problem);
        // The end hash holds every pose, the grown HUD's among them.
        Assert.True(KeptRunReplays.Match(recording));
        var replayed = GameRecordings.ReplayWorld(recording, new WorldServices { DataFolder = session.Game.DataDir });
        for (var i = 0; i < recording.FrameCount; i++)
            replayed.Step(recording[i]);
        // Compared exactly, without a tolerance: the replayed HUD must have the very same scale as
        // the played one.
        Assert.Equal(hud, replayed.Find("InGameCanvas (Clone)")!.Transform.LocalScale);
    }
}
