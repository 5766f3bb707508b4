using System.Security.Cryptography;
using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// A watched run reaches nothing of the player's: the real program in a window records a run
/// that flips full screen (F11 in the menu and during the run, and the settings' switch) and
/// types a name, then watches it; the window, settings.json, the saves, games.db and the
/// player's log lines are compared before and after.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchSandboxTests : IDisposable
{
    private const double Patience = 40;

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-watch-").FullName;
    private readonly string shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public WatchSandboxTests() => Directory.CreateDirectory(shots);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    private static void FullScreen(RunningGame game, bool on) =>
        Assert.True(game.WaitFor(() => game.FullScreen() == on, Patience), $"the window did not go {(on ? "full screen" : "back to its size")}");

    /// <summary>Every file of the player's that a replayed world could write, by its hash.</summary>
    private Dictionary<string, string> PlayersFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in new[] { "settings.json", "player.darqu", "skin.darqu", "games.db", "games.db-wal" })
        {
            var path = Path.Combine(dataDir, name);
            files[name] = File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "none";
        }
        return files;
    }

    /// <summary>The log's lines that are not a watched run's (those carry its tag), less the watch's own.</summary>
    private static List<string> PlayersLines(RunningGame game) =>
        [.. game.LogText().Split('\n').Where(l => l.Length > 0 && !watchLines.Any(w => l.Contains(w, StringComparison.Ordinal)))];

    private static readonly string[] watchLines = ["[replay]", "Focus on ", "Watching ", "ReplaysView opens", "ReplaysView closes"];

    [PhotographedWindowFact]
    public void Watching_a_run_that_flips_full_screen_and_types_a_name_leaves_the_players_window_and_files_as_they_were()
    {
        using var game = new RunningGame(dataDir, "--log-level", "debug");
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", Patience), game.LogText());

        game.Key("F11");
        FullScreen(game, true);
        game.Key("F11");
        FullScreen(game, false);
        game.TabTo("SettingsBut");
        game.Key("Return");
        game.TabTo("FullscreenSwitch");
        game.Key("Return");
        FullScreen(game, true);
        game.Key("Return");
        FullScreen(game, false);
        game.TabTo("PlayerEdit");
        game.Key("Return");
        game.Type("Watcher");
        game.Key("Return");
        game.Wait(0.5);
        game.Key("Escape");
        game.KeyUntil("space", "The run begins");
        game.Key("F11");
        FullScreen(game, true);
        game.Key("F11");
        FullScreen(game, false);
        game.KeyUntil("p", "Paused");
        game.TabTo("PauseMenu");
        game.Key("Return");
        Assert.True(game.WaitFor(() => Directory.Exists(Path.Combine(dataDir, "replays")) && Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.lmr").Length == 1, Patience), "the run left by the pause panel's Menu is kept");
        game.Wait(2);

        var window = game.Geometry();
        var files = PlayersFiles();
        var lines = PlayersLines(game);
        game.TabTo("ReplaysBut");
        game.KeyUntil("Return", "ReplaysView opens");
        game.Key("Tab");
        game.KeyUntil("Return", "Watching ");
        for (var i = 0; i < 20; i++)
        {
            Assert.False(game.FullScreen(), "the watched run's F11 reached the window");
            Assert.Equal(window, game.Geometry());
            game.Wait(0.25);
        }
        game.Screenshot(Path.Combine(shots, "watch-sandbox.png"));
        game.Key("Escape");
        game.Wait(1);

        Assert.False(game.FullScreen());
        Assert.Equal(window, game.Geometry());
        Assert.Equal(files, PlayersFiles());
        Assert.Equal(lines, PlayersLines(game));
        Assert.Contains("[replay] The run begins", game.LogText(), StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }
}
