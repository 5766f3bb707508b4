/*
 * Plays one session from the menu to the skins screen with mouse and keys, and judges most steps
 * by the mean brightness of window screenshots, not by reading the picture. Button positions come
 * from a headless copy of the scenes through LayoutProbe, while RunningGame supplies the input,
 * the pictures and the log. The steps form a chain: each brightness is compared with one taken
 * earlier, and each click relies on the screen the previous step left open.
 */
using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// The real program in a window under Xvfb, driven with real input events: the menu, a run
/// with its score label, the pause panel, a death and the game-over panel, a restart, and
/// the skins screen with a drag. Screenshots land in the test output's "screens" folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayThroughTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-").FullName;
    private readonly string shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public PlayThroughTests() => Directory.CreateDirectory(shots);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [PhotographedWindowFact]
    public void A_player_goes_from_the_menu_through_a_run_a_pause_and_a_death_to_the_skins_screen()
    {
        // Scene positions have y up at 1920×1080, and At turns them into window pixels with y
        // down. At 1280×720 the scale is 2/3, so (960, 270) becomes (640, 540).
        var controls = LayoutProbe.Controls();
        (int X, int Y) At(string name) => LayoutProbe.InWindow(controls[name], RunningGame.Width, RunningGame.Height);
        string Shot(string name) => Path.Combine(shots, name + ".png");

        using var game = new RunningGame(dataDir);
        Assert.True(game.WaitForLog("Logged in to Google Play Games Services", 20), game.LogText());
        game.Wait(1.0);
        var menu = game.Screenshot(Shot("1-menu"));

        game.Click(At("PlBut"));
        game.Wait(2.5);
        var run = game.Screenshot(Shot("2-run"));

        game.Click(At("PauseBut"));
        game.Wait(0.6);
        var paused = game.Screenshot(Shot("3-paused"));
        Assert.True(paused < run - 0.03, $"the pause panel dims the run: {paused:F3} against {run:F3}");

        game.Click(At("Resume"));
        game.Wait(0.6);
        var resumed = game.Screenshot(Shot("4-resumed"));
        game.Key("p");
        game.Wait(0.4);
        Assert.True(game.Screenshot(Shot("4b-paused-by-key")) < resumed - 0.03, "P pauses");
        // The run has to go on here, because the next wait needs the zombie to end it.
        game.Key("Escape");
        game.Wait(0.4);
        Assert.True(resumed > paused + 0.03, $"resuming lifts the dim: {resumed:F3} against {paused:F3}");

        // Nobody jumps, so the first zombie ends the run.
        Assert.True(game.WaitForLog("score to leaderboard", 40), game.LogText());
        game.Wait(1.5);
        var over = game.Screenshot(Shot("5-game-over"));
        Assert.True(over < run - 0.03, $"the game-over panel dims the field: {over:F3} against {run:F3}");

        game.Click(At("Restart"));
        game.Wait(1.5);
        var menuAgain = game.Screenshot(Shot("6-menu-again"));
        Assert.True(Math.Abs(menuAgain - menu) < 0.05, $"the restart opens the menu again: {menuAgain:F3} against {menu:F3}");

        game.Click(At("CustBut"));
        game.Wait(1.0);
        var skins = game.Screenshot(Shot("7-skins"));
        // The skins screen may be brighter or darker than the menu, so the difference counts in
        // both directions.
        Assert.True(Math.Abs(skins - menuAgain) > 0.01, $"the skins screen shows: {skins:F3} against {menuAgain:F3}");
        // These are plain window pixels, not scene positions: a pull of 520 pixels to the left.
        game.Drag((900, 470), (380, 470));
        game.Wait(1.0);
        game.Screenshot(Shot("8-skins-dragged"));
        game.Key("Escape");
        game.Wait(0.6);
        game.Screenshot(Shot("9-menu-after-skins"));

        Assert.False(game.Exited);
        Assert.DoesNotContain("Unhandled exception", game.LogText(), StringComparison.Ordinal);
    }
}
