namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// Keys pressed in the window until the game logs what they bring: each step waits for the
/// line, not for a fixed time, so a loaded machine only makes a scenario slower.
/// </summary>
public static class LoggedKeys
{
    public const double Patience = 40;

    public static int Count(this RunningGame game, string line) =>
        game.LogText().Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));

    /// <summary>Presses the key and waits for the line to appear once more than it had.</summary>
    public static void KeyUntil(this RunningGame game, string key, string line)
    {
        var before = game.Count(line);
        game.Key(key);
        Assert.True(game.WaitFor(() => game.Count(line) > before, Patience), $"{key} did not bring \"{line}\":\n{game.LogText()}");
    }

    /// <summary>Presses Tab until the game logs the focus on <paramref name="control"/>; fails after a lap.</summary>
    public static void TabTo(this RunningGame game, string control)
    {
        var line = "Focus on " + control;
        for (var i = 0; i < 20; i++)
        {
            var before = game.Count("Focus on ");
            game.Key("Tab");
            Assert.True(game.WaitFor(() => game.Count("Focus on ") > before, Patience), "Tab moved no focus:\n" + game.LogText());
            if (game.LogText().Split('\n').LastOrDefault(l => l.Contains("Focus on ", StringComparison.Ordinal))?.TrimEnd().EndsWith(line, StringComparison.Ordinal) == true)
                return;
        }
        Assert.Fail($"Tab never reached {control}:\n{game.LogText()}");
    }
}
