using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>Every screen by keys alone: focus, click, back.</summary>
public class KeyboardTourTests
{
    private static string? Focused(GameHarness game) => game.World.FocusedControl?.GameObject.Name;

    /// <summary>Tabs until the named control has the focus; fails after a lap.</summary>
    private static void TabTo(GameHarness game, string name)
    {
        for (var i = 0; i < 12 && Focused(game) != name; i++)
            game.Press(Key.Tab);
        Assert.Equal(name, Focused(game));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void The_menu_the_views_the_skins_screen_the_pause_and_the_game_over_panels_by_keys(int percent)
    {
        using var game = new GameHarness();
        game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, percent);
        var service = game.FakeGamesService();
        game.ToMenu();

        game.Press(Key.Down);
        Assert.Equal("PlBut", Focused(game));
        TabTo(game, "LeadFace");
        game.Press(Key.Enter);
        Assert.Contains(service.Calls, c => c.StartsWith("leaderboard view", StringComparison.Ordinal));
        TabTo(game, "AcFace");
        game.Press(Key.GamepadSouth);
        Assert.Contains("achievements view", service.Calls);

        TabTo(game, "CustFace");
        game.Press(Key.Enter);
        game.Step();
        Assert.NotNull(game.World.Find("CustCan (Clone)"));
        // The arrows page the tiles there, and do not start the run under the screen.
        game.Press(Key.Right);
        game.Press(Key.Space);
        Assert.False(GameScript.startGame);
        TabTo(game, "EmRight");
        game.Press(Key.Escape);
        game.Step();
        Assert.Null(game.World.Find("CustCan (Clone)"));

        game.Press(Key.Space);
        Assert.True(GameScript.startGame);
        game.StepUntil(() => GameScript.beginGame, 600);

        game.Press(Key.P);
        Assert.True(PlayerScript.pause);
        game.Step();
        Assert.Equal("Resume", Focused(game));
        game.Press(Key.GamepadEast);
        Assert.False(PlayerScript.pause);

        game.Die();
        game.Step((int)(GameOverPanel.ClickDelaySeconds * 60) + 2);
        // Once the keys have shown the focus, a new screen shows its first control at once.
        Assert.Equal("Restart", Focused(game));
        game.Press(Key.Enter);
        game.Step();
        Assert.Null(game.World.Find("GameOver (Clone)"));
        Assert.NotNull(game.World.Find("Canvas"));
    }
}
