/*
 * Proves that recorded runs replay exactly, using one long autoplay session that the class shares.
 * The session is first checked for enough variety to make the other tests worth something. Then
 * each run is replayed alone to its end results, and the second is compared with the live world
 * step by step. A size limit on the files completes the checks.
 */
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Replays;

public class RunRecordingTests(RecordedRuns session) : IClassFixture<RecordedRuns>
{
    [Fact]
    public void The_session_has_restarts_second_chances_and_effects_and_its_runs_hold_every_score()
    {
        Assert.True(session.Runs.Count >= 3, $"{session.Runs.Count} runs");
        // The replay is built here just to read the scores in each recording; no step is run.
        var posted = session.Runs.Select(r => RecordedRuns.Replay(r, Path.GetTempPath()).Recording.Scores).ToList();
        Assert.Contains(posted, scores => scores.Count >= 2);
        Assert.NotEmpty(session.Tally.ItemsTaken);
        // The tally may also hold scores of the run cut off at the session's end, so it is
        // compared only as far as the finished runs reach.
        Assert.Equal(session.Tally.Scores.Take(posted.Sum(s => s.Count)), posted.SelectMany(s => s));
    }

    [Fact]
    public void Each_run_file_alone_replays_to_its_scores_achievements_and_hash()
    {
        using var harness = new GameHarness(start: false);
        foreach (var run in session.Runs)
        {
            var (world, host, recording) = RecordedRuns.Replay(run, harness.DataDir);
            ulong? hash = null;
            // Taken while the scene unloads, before the next one replaces it; ??= keeps the first
            // hash if another unload follows.
            world.SceneUnloading += _ => hash ??= GameRecordings.Hash(world);
            for (var i = 0; i < recording.FrameCount; i++)
                host.RunFrame();

            Assert.Equal(recording.Scores, GameRecordings.PostedScores(world));
            Assert.Equal(recording.Achievements, world.Inputs.AchievementsReported);
            Assert.Equal(recording.EndHash, hash);
            Assert.Null(world.Inputs.Divergence);
        }
    }

    [Fact]
    public void A_run_replayed_from_its_snapshot_equals_the_world_it_came_from_step_by_step()
    {
        using var harness = new GameHarness(start: false);
        var (world, host, recording) = RecordedRuns.Replay(session.Runs[1], harness.DataDir);
        // One hash fewer than frames, because the last step already builds the next scene.
        Assert.Equal(recording.FrameCount - 1, session.SecondRunHashes.Count);
        for (var i = 0; i < session.SecondRunHashes.Count; i++)
        {
            host.RunFrame();
            // Comparing after each step names the first step that differs, where an end hash would
            // only tell that something did.
            Assert.True(session.SecondRunHashes[i] == GameRecordings.Hash(world), $"the worlds part at step {i + 1} of {recording.FrameCount}");
        }
    }

    [Fact]
    public void A_run_recording_stays_small()
    {
        Assert.All(session.Runs, run => Assert.True(run.Length < 48 * 1024, $"{run.Length} bytes"));
    }
}
