using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>Leaving the game-over panel for a new run: nothing of the dead run may reach the new one.</summary>
public class RestartTests
{
    /// <summary>
    /// The or belongs to the tag pattern, so destroyed and inactive objects are left out for both
    /// tags.
    /// </summary>
    private static int FieldObstacles(GameHarness game) =>
        game.World.Objects.Count(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Tag is "Zombie" or "Poop");

    /// <summary>Runs until the emoji is on <paramref name="leg"/>, then dies there as a zombie contact makes it.</summary>
    private static void DieOnLeg(GameHarness game, int leg)
    {
        game.BeginRun();
        PlayerScript.speed = 0.1f;
        // The large life is there to keep the emoji alive until it reaches the leg.
        PlayerScript.Life = 1000;
        game.StepUntil(() => leg switch { 2 => PlayerScript.z2, 3 => PlayerScript.z3, _ => PlayerScript.z4 }, 2000);
        game.Die();
        // The delay is turned into frames at 60 a second, with two to spare.
        game.Step((int)(GameOverPanel.ClickDelaySeconds * 60) + 2);
    }

    public static TheoryData<int, string> Restarts() => new()
    {
        { 2, "Enter" }, { 3, "Enter" }, { 4, "Enter" },
        { 2, "GamepadSouth" }, { 3, "GamepadSouth" }, { 4, "GamepadSouth" },
        { 2, "click" }, { 4, "click" },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_restart_leaves_the_field_empty_until_the_run_reaches_a_leg(int leg, string how)
    {
        using var game = new GameHarness();
        DieOnLeg(game, leg);
        if (how == "click")
            game.Click(game.Find("Restart"));
        else
            game.Press(Enum.Parse<Key>(how));
        game.Step();
        Assert.NotNull(game.World.Find("Canvas"));

        // Obstacles are counted after each frame, so one that shows up only briefly still fails
        // the test.
        for (var frame = 0; frame < 120; frame++)
        {
            game.Step();
            Assert.Equal(0, FieldObstacles(game));
        }
        Assert.Equal(0, GameScript.score);
    }

    [Fact]
    public void After_a_restart_the_focus_ring_waits_for_a_key_as_in_a_new_world()
    {
        // A kept run is replayed from a new world, whose first arrow only shows the ring: the
        // run's own first arrow must do the same, or a replay moves the focus elsewhere.
        using var game = new GameHarness();
        DieOnLeg(game, 2);
        game.Press(Key.Down);
        Assert.NotNull(game.World.FocusedControl);

        game.Press(Key.Enter);
        game.Step();

        Assert.Null(game.World.FocusedControl);
        game.Press(Key.Down);
        Assert.Same(game.Button("PlBut"), game.World.FocusedControl);
    }

    [Fact]
    public void Space_never_leaves_the_panel_so_a_jump_held_at_death_keeps_the_second_chance()
    {
        using var game = new GameHarness();
        game.BeginRun();
        game.Die();
        for (var frame = 0; frame < 180; frame++)
            game.Press(Key.Space);
        Assert.NotNull(game.World.Find("GameOver (Clone)"));
        Assert.NotNull(game.World.FindWithTag("Sec"));
    }
}
