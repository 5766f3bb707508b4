using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// The real program in a window played with the keyboard alone: a run started, paused and
/// resumed by keys, the game-over panel left by Enter, then every screen reached by Tab and
/// Enter and left by Esc. Each step waits for the line the game logs, not for a fixed time,
/// so a loaded machine only makes it slower. Screenshots land in the output's "screens" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardPlayTests : IDisposable
{
    private const double Patience = 40;

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-keys-").FullName;
    private readonly string shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public KeyboardPlayTests() => Directory.CreateDirectory(shots);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private string Shot(string name) => Path.Combine(shots, "keys-" + name + ".png");

    /// <summary>Presses the key and waits for the line to appear once more than it had.</summary>
    private static void KeyUntil(RunningGame game, string key, string line)
    {
        var before = Count(game, line);
        game.Key(key);
        Assert.True(game.WaitFor(() => Count(game, line) > before, Patience), $"{key} did not bring \"{line}\":\n{game.LogText()}");
    }

    /// <summary>Presses Tab until the game logs the focus on <paramref name="control"/>; fails after a lap.</summary>
    private static void TabTo(RunningGame game, string control)
    {
        var line = "Focus on " + control;
        for (var i = 0; i < 16; i++)
        {
            var before = Count(game, "Focus on ");
            game.Key("Tab");
            Assert.True(game.WaitFor(() => Count(game, "Focus on ") > before, Patience), "Tab moved no focus:\n" + game.LogText());
            if (game.LogText().Split('\n').LastOrDefault(l => l.Contains("Focus on ", StringComparison.Ordinal))?.TrimEnd().EndsWith(line, StringComparison.Ordinal) == true)
                return;
        }
        Assert.Fail($"Tab never reached {control}:\n{game.LogText()}");
    }

    private static int Count(RunningGame game, string line) =>
        game.LogText().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    [PhotographedWindowFact]
    public void A_run_and_a_tour_of_every_screen_with_the_keyboard_alone()
    {
        using var game = new RunningGame(dataDir, "--log-level", "debug");
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", Patience), game.LogText());

        KeyUntil(game, "Return", "The run begins");
        KeyUntil(game, "p", "Paused");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("1-paused"));
        KeyUntil(game, "Escape", "Resumed");
        KeyUntil(game, "p", "Paused");
        KeyUntil(game, "space", "Resumed");

        // Nobody jumps, so the first zombie ends the run; Enter counts a second after.
        Assert.True(game.WaitForLog("score to leaderboard", Patience * 2), game.LogText());
        game.Wait(1.2);
        game.Screenshot(Shot("2-game-over"));
        KeyUntil(game, "Return", "Restart");

        // Tab walks the menu's buttons (the first press only shows the focus), whatever their order.
        TabTo(game, "CustFace");
        KeyUntil(game, "Return", "The skins screen opens");
        game.Key("Right");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("3-skins"));
        KeyUntil(game, "Escape", "The skins screen closes");
        TabTo(game, "LeadFace");
        KeyUntil(game, "Return", "LeaderboardView opens");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("4-leaderboard"));
        game.Key("Escape");
        TabTo(game, "AcFace");
        KeyUntil(game, "Return", "AchievementsView opens");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("5-achievements"));
        game.Key("Escape");

        KeyUntil(game, "space", "The run begins");
        Assert.False(game.Exited);
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }
}
