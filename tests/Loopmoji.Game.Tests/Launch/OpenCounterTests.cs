/*
 * Checks that each launch raises the stored gameOpenCounter by one and passes the new count to the
 * rating prompt. Most tests run the real launch scene, whose single frame does the counting before
 * the game scene takes over; one builds a GameManager by hand to record what the prompt receives.
 * Stored counts are set before the launch, so the harness starts without scenes there.
 */
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Rating;

namespace Loopmoji.Game.Tests.Launch;

public class OpenCounterTests
{
    /// <summary>
    /// A missing setting reads as 0 and becomes 1. The count is unchanged after Start, rises in the
    /// first step, and stays put for 120 further frames because the GameManager is gone.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 2)]
    [InlineData(39, 40)]
    public void Each_opening_counts_once_in_the_one_frame_the_launch_scene_lives(int? stored, int expected)
    {
        using var game = new GameHarness(start: false);
        if (stored is { } n)
            Settings.SetInt("gameOpenCounter", n);
        GameScenes.Start(game.World);
        Assert.Equal(stored ?? 0, Settings.GetInt("gameOpenCounter"));

        game.Step();

        Assert.Equal(SceneNames.Game, game.World.ActiveSceneName);
        Assert.Null(game.World.Find("GameManager"));
        Assert.Equal(expected, Settings.GetInt("gameOpenCounter"));
        game.Step(120);
        Assert.Equal(expected, Settings.GetInt("gameOpenCounter"));
    }

    [Fact]
    public void The_prompt_is_given_the_new_count()
    {
        using var game = new GameHarness(start: false);
        Settings.SetInt("gameOpenCounter", 4);
        var obj = game.World.CreateObject("GameManager");
        var prompt = obj.AddComponent<RecordingPrompt>();
        // The prompt is assigned before the step, which is when the count is raised and passed on.
        obj.AddComponent<GameManager>().ratingPrompt = prompt;

        game.Step();

        Assert.Equal([5], prompt.Counts);
        Assert.Equal(5, Settings.GetInt("gameOpenCounter"));
    }

    /// <summary>
    /// A stored 4 becomes 5 in the first frame, which opens the dialog; as the suspending overlay,
    /// it lies over a game scene that has already loaded.
    /// </summary>
    [Fact]
    public void The_fifth_opening_asks_for_a_rating_over_the_game_scene()
    {
        using var game = new GameHarness(start: false);
        Settings.SetInt("gameOpenCounter", 4);
        LocalRatingPrompt.DialogStyle = App.Services.Style();
        try
        {
            GameScenes.Start(game.World);
            game.Step();

            Assert.Equal(SceneNames.Game, game.World.ActiveSceneName);
            Assert.True(LocalRatingPrompt.Dialog!.IsOpen);
            Assert.Same(LocalRatingPrompt.Dialog, Overlays.Suspending);
        }
        finally
        {
            // The style is static, so it is cleared even when an assertion fails, or later tests
            // would inherit it.
            LocalRatingPrompt.DialogStyle = null;
        }
    }

    /// <summary>
    /// Loading from the file after saving means the 1 is read back from disk.
    /// </summary>
    [Fact]
    public void The_count_reaches_the_settings_file_when_the_settings_are_saved()
    {
        using var game = new GameHarness();
        game.Step();

        Settings.Save();
        Settings.Load(Path.Combine(game.DataDir, "settings.json"));

        Assert.Equal(1, Settings.GetInt("gameOpenCounter"));
    }

    /// <summary>
    /// Being a Component lets it be attached like a real prompt. It keeps a list, so a second Init
    /// call would show up.
    /// </summary>
    private sealed class RecordingPrompt : Component, IRatingPrompt
    {
        public List<int> Counts { get; } = [];

        public void Init(int openCount) => Counts.Add(openCount);
    }
}
