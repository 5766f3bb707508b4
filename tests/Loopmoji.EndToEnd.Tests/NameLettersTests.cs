using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// A leaderboard name with a letter beyond ASCII and an emoji, typed on the settings screen:
/// the leaderboard view draws it, the apple with the game's own picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class NameLettersTests : IDisposable
{
    private const double Patience = 40;

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-name-").FullName;
    private readonly string shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public NameLettersTests() => Directory.CreateDirectory(shots);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [PhotographedWindowFact]
    public void A_name_typed_with_an_accent_and_an_emoji_shows_on_the_leaderboard()
    {
        var shot = Path.Combine(shots, "name-leaderboard.png");
        using var game = new RunningGame(dataDir, "--log-level", "debug");
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", Patience), game.LogText());

        game.TabTo("SettingsBut");
        game.Key("Return");
        game.TabTo("PlayerEdit");
        // xdotool lends a key to a letter the keyboard lacks only for a moment: on a loaded machine the game may read another.
        for (var attempt = 0; attempt < 3 && !game.LogText().Contains("Leaderboard name: Zoë 🍎", StringComparison.Ordinal); attempt++)
        {
            var answers = game.Count("eaderboard name");
            game.Key("Return");
            game.Wait(0.5);
            game.Type("Zoë 🍎");
            game.Wait(1.0);
            game.Key("Return");
            Assert.True(game.WaitFor(() => game.Count("eaderboard name") > answers, Patience), "the typed name was neither kept nor refused:\n" + game.LogText());
        }
        Assert.Contains("Leaderboard name: Zoë 🍎", game.LogText(), StringComparison.Ordinal);
        game.Key("Escape");

        game.KeyUntil("space", "The run begins");
        Assert.True(game.WaitForLog("score to leaderboard", Patience * 2), game.LogText());
        game.Wait(1.2);
        game.KeyUntil("Return", "Restart");
        game.TabTo("LeadFace");
        game.KeyUntil("Return", "LeaderboardView opens");
        game.Wait(0.6);
        game.Screenshot(shot);

        // The first row of the top ten, where the player's only run stands: the apple's red is there.
        var firstRow = (RunningGame.Width / 10, RunningGame.Height / 4, RunningGame.Width * 4 / 10, RunningGame.Height / 12);
        Assert.True(RunningGame.RedPixels(shot, firstRow) > 100, "no apple in the name on the leaderboard");
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }
}
