using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// Alt+Enter, sent as a keyboard sends it (the whole chord between two frames), on the
/// menu, on the game-over panel with the second chance offered and on the rewarded card:
/// every press flips full screen, none presses the focused button.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FullScreenShortcutTests : IDisposable
{
    private const double Patience = 40;
    private const int PressesPerScreen = 10;

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-altenter-").FullName;

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [PhotographedWindowFact]
    public void Alt_Enter_flips_full_screen_thirty_times_and_presses_no_button()
    {
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), "{ \"adsEnabled\": 1 }");
        using var game = new RunningGame(dataDir, "--log-level", "debug");
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", Patience), game.LogText());

        FlipTimes(game, "the menu");
        Assert.DoesNotContain("The run begins", game.LogText(), StringComparison.Ordinal);

        game.Key("Return");
        Assert.True(game.WaitForLog("The run begins", Patience), game.LogText());
        // Nobody jumps, so the first zombie ends the run; the panel's buttons take Enter a second after.
        Assert.True(game.WaitForLog("score to leaderboard", Patience * 2), game.LogText());
        game.Wait(1.5);
        FlipTimes(game, "the game-over panel");
        Assert.DoesNotContain("Restart", game.LogText(), StringComparison.Ordinal);
        Assert.DoesNotContain("AdCard opens", game.LogText(), StringComparison.Ordinal);

        for (var i = 0; i < 4 && !game.LogText().Contains("Focus on SecondChance", StringComparison.Ordinal); i++)
        {
            game.Key("Tab");
            game.Wait(0.5);
        }
        Assert.Contains("Focus on SecondChance", game.LogText(), StringComparison.Ordinal);
        game.Key("Return");
        Assert.True(game.WaitForLog("AdCard opens", Patience), game.LogText());
        FlipTimes(game, "the rewarded card");
        Assert.DoesNotContain("AdCard closes", game.LogText(), StringComparison.Ordinal);

        Assert.False(game.Exited);
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }

    private static void FlipTimes(RunningGame game, string where)
    {
        for (var i = 0; i < PressesPerScreen; i++)
        {
            var before = game.FullScreen();
            game.Chord("alt+Return");
            Assert.True(game.WaitFor(() => game.FullScreen() != before, Patience), $"press {i + 1} on {where} left full screen {(before ? "on" : "off")}");
        }
    }
}
