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

    [PhotographedWindowFact]
    public void A_run_and_a_tour_of_every_screen_with_the_keyboard_alone()
    {
        using var game = new RunningGame(dataDir, "--log-level", "debug");
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", Patience), game.LogText());

        game.KeyUntil("Return", "The run begins");
        game.KeyUntil("p", "Paused");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("1-paused"));
        game.KeyUntil("Escape", "Resumed");
        game.KeyUntil("p", "Paused");
        game.KeyUntil("space", "Resumed");

        // Nobody jumps, so the first zombie ends the run; Enter counts a second after.
        Assert.True(game.WaitForLog("score to leaderboard", Patience * 2), game.LogText());
        game.Wait(1.2);
        game.Screenshot(Shot("2-game-over"));
        game.KeyUntil("Return", "Restart");

        // Tab walks the menu's buttons (the first press only shows the focus), whatever their order.
        game.TabTo("CustFace");
        game.KeyUntil("Return", "The skins screen opens");
        game.Key("Right");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("3-skins"));
        game.KeyUntil("Escape", "The skins screen closes");
        game.TabTo("LeadFace");
        game.KeyUntil("Return", "LeaderboardView opens");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("4-leaderboard"));
        game.Key("Escape");
        game.TabTo("AcFace");
        game.KeyUntil("Return", "AchievementsView opens");
        game.Wait(0.5); // for the picture only
        game.Screenshot(Shot("5-achievements"));
        game.Key("Escape");

        game.KeyUntil("space", "The run begins");
        Assert.False(game.Exited);
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }
}
