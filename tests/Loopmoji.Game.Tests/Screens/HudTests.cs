/*
 * Checks the in-run display: the score label, the pause button and panel, and the keys that work
 * them. Each test begins a run in a GameHarness, steps it at least once or ends it with Die, then
 * acts by button click or key press. Results are read from PlayerScript's pause state, from the
 * time scale and from whether a pause panel clone exists in the world.
 */
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

public class HudTests
{
    /// <summary>
    /// Negative scores are valid and keep their sign.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-1, "-1")]
    [InlineData(-120, "-120")]
    [InlineData(57, "57")]
    public void The_score_label_shows_the_score_by_the_next_frame(int score, string shown)
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();

        GameScript.score = score;
        game.Step();

        Assert.Equal(shown, game.Text("Score"));
    }

    [Fact]
    public void The_label_fades_in_from_the_template_alpha_and_keeps_its_text_while_the_score_stands()
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();
        var label = game.Find("Score").GetComponent<UiText>()!;
        Assert.Equal(0.01f, label.Color.a, 5);
        var text = label.Text;

        game.Step(149);

        // The label gains 0.01 a frame, so 1 + 149 frames give 1.5: the alpha is not capped at 1.
        Assert.Equal(1.5f, label.Color.a, 3);
        // Compares references, not characters: a label that rebuilt its text each frame with an
        // equal string would fail.
        Assert.Same(text, label.Text);
    }

    [Fact]
    public void Pause_and_resume_in_mid_jump_restore_the_saved_speed_and_jump()
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();
        // A finger on the pause button also counts as a tap: in a corner it starts no jump.
        game.Find("Player").Transform.Position = new System.Numerics.Vector3(-5, 2.5f, 0);
        // Two unusual, different values, so that a default or a swapped pair cannot pass for a
        // correct restore.
        PlayerScript.speed = 0.051f;
        PlayerScript.jump = 0.0314f;

        // The click itself pauses, stops time and saves both values; the button is seen disabled
        // only after the next step.
        game.Button("PauseBut").Click();

        Assert.True(PlayerScript.pause);
        Assert.Equal(0, GameTime.TimeScale);
        Assert.Equal(0.051f, PlayerScript.oldSpeed);
        Assert.Equal(0.0314f, InGameCanvasScript.oldJ);
        game.Step();
        Assert.False(game.Button("PauseBut").Enabled);

        // The player's frame step holds both at 0 while paused.
        PlayerScript.speed = 0;
        PlayerScript.jump = 0;
        game.Step(30);
        game.Click(game.Find("Resume"));

        Assert.False(PlayerScript.pause);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Equal(0.051f, PlayerScript.speed);
        Assert.Equal(0.0314f, PlayerScript.jump);
        Assert.True(game.Button("PauseBut").Enabled);
        Assert.Null(game.World.Find("PausePanel (Clone)"));
    }

    [Fact]
    public void The_pause_button_cannot_open_a_second_panel()
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();
        game.Click(game.Find("PauseBut"));
        // The second click follows with no explicit step between, before the button has
        // necessarily been disabled by a frame.
        game.Click(game.Find("PauseBut"));

        Assert.Single(game.World.Objects, o => o.Name == "PausePanel (Clone)");
    }

    /// <summary>
    /// Escape is the delicate row, since it both opens and closes the panel: one press must not
    /// resume and then pause again.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Escape_pauses_and_each_resume_key_resumes_without_pausing_again(Key resume)
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();

        game.Press(Key.Escape);
        Assert.True(PlayerScript.pause);
        Assert.NotNull(game.World.Find("PausePanel (Clone)"));
        game.Step();

        game.Press(resume);

        Assert.False(PlayerScript.pause);
        Assert.Equal(1, GameTime.TimeScale);
        Assert.Null(game.World.Find("PausePanel (Clone)"));
    }

    /// <summary>
    /// The hint follows the bindings. Enter is named in every row, and when it is also the jump key
    /// it is named once, which leaves three keys instead of four.
    /// </summary>
    [Theory]
    [InlineData("Space", "P", "Escape", "P, Esc, Enter or Space resume")]
    [InlineData("W", "P", "Escape", "P, Esc, Enter or W resume")]
    [InlineData("Enter", "P", "Escape", "P, Esc or Enter resume")]
    [InlineData("Space", "Q", "B", "Q, B, Enter or Space resume")]
    public void The_pause_panel_names_the_keys_the_player_chose_to_resume(string jump, string pause, string back, string line)
    {
        using var game = new GameHarness();
        var bindings = game.World.Services.Bindings;
        bindings.SetKey(BoundAction.Jump, jump);
        bindings.SetKey(BoundAction.Pause, pause);
        bindings.SetKey(BoundAction.Back, back);
        game.BeginRun();
        game.Step();

        // Escape opens the panel in the last row too, where Back is bound to B.
        game.Press(Key.Escape);
        game.Step();

        Assert.Equal(line, game.Find("PauseHint").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Escape_does_nothing_once_the_game_over_panel_has_removed_the_pause_control()
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Die();
        game.Step();

        game.Press(Key.Escape);

        Assert.False(PlayerScript.pause);
        Assert.Null(game.World.Find("PausePanel (Clone)"));
        // The score label outlives the pause control, so only part of the display is removed.
        Assert.NotNull(game.World.Find("Score"));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("button")]
    public void A_second_chance_brings_the_pause_control_back(string how)
    {
        using var game = new GameHarness();
        // The ad must be ready before the death, so that the panel can offer the second chance.
        game.FakeAds().Ready.Add("rewardedVideo");
        game.BeginRun();
        game.Die();
        // Gives the panel time to come in before its button is clicked.
        game.Step(90);
        game.Click(game.Find("SecondChance"));
        game.Step();

        if (how == "key")
            game.Press(Key.P);
        else
            game.Click(game.Find("PauseBut"));

        Assert.True(PlayerScript.pause);
        Assert.NotNull(game.World.Find("PausePanel (Clone)"));
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.FocusLost)]
    public void P_and_a_window_losing_the_focus_pause_the_run_but_not_the_game_over_panel(Key key)
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Step();

        game.Press(key);
        Assert.True(PlayerScript.pause);
        game.Step();
        // P resumes in both rows, because losing the focus can pause but is not a way to resume.
        game.Press(Key.P);
        Assert.False(PlayerScript.pause);

        game.Die();
        game.Step();
        // The same key that paused the live run must now do nothing.
        game.Press(key);
        Assert.False(PlayerScript.pause);
    }
}
