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

    private static int Count(RunningGame game, string line) =>
        game.LogText().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    private static void KeyUntil(RunningGame game, string key, string line)
    {
        var before = Count(game, line);
        game.Key(key);
        Assert.True(game.WaitFor(() => Count(game, line) > before, Patience), $"{key} did not bring \"{line}\":\n{game.LogText()}");
    }

    private static void TabTo(RunningGame game, string control)
    {
        for (var i = 0; i < 20; i++)
        {
            var before = Count(game, "Focus on ");
            game.Key("Tab");
            Assert.True(game.WaitFor(() => Count(game, "Focus on ") > before, Patience), "Tab moved no focus:\n" + game.LogText());
            if (game.LogText().Split('\n').LastOrDefault(l => l.Contains("Focus on ", StringComparison.Ordinal))?.TrimEnd().EndsWith("Focus on " + control, StringComparison.Ordinal) == true)
                return;
        }
        Assert.Fail($"Tab never reached {control}:\n{game.LogText()}");
    }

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
        TabTo(game, "SettingsBut");
        game.Key("Return");
        TabTo(game, "FullscreenSwitch");
        game.Key("Return");
        FullScreen(game, true);
        game.Key("Return");
        FullScreen(game, false);
        TabTo(game, "PlayerEdit");
        game.Key("Return");
        game.Type("Watcher");
        game.Key("Return");
        game.Wait(0.5);
        game.Key("Escape");
        KeyUntil(game, "space", "The run begins");
        game.Key("F11");
        FullScreen(game, true);
        game.Key("F11");
        FullScreen(game, false);
        KeyUntil(game, "p", "Paused");
        TabTo(game, "PauseMenu");
        game.Key("Return");
        Assert.True(game.WaitFor(() => Directory.Exists(Path.Combine(dataDir, "replays")) && Directory.GetFiles(Path.Combine(dataDir, "replays"), "*.lmr").Length == 1, Patience), "the run left by the pause panel's Menu is kept");
        game.Wait(2);

        var window = game.Geometry();
        var files = PlayersFiles();
        var lines = PlayersLines(game);
        TabTo(game, "ReplaysBut");
        KeyUntil(game, "Return", "ReplaysView opens");
        game.Key("Tab");
        KeyUntil(game, "Return", "Watching ");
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
