/*
 * Starts a separate program that saves rising scores, kills it at a random moment and loads the
 * score file in this process, 50 times over. The child prints a number for each confirmed save, so
 * its last line gives the lowest score that may be found. The rounds share one data folder, so
 * each child starts on what the previous kill left.
 */
using System.Diagnostics;
using Loopmoji.Game.Tests.Harness;

namespace Loopmoji.Game.Tests.Quality;

public class CrashDuringSaveTests
{
    [Fact]
    public void A_process_killed_while_saving_always_leaves_a_score_it_wrote()
    {
        using var game = new GameHarness(start: false);
        var child = Path.Combine(AppContext.BaseDirectory, "Loopmoji.SaveCrash.dll");
        var random = new Random(2026);
        for (var round = 0; round < 50; round++)
        {
            var confirmed = 0;
            using (var process = Process.Start(new ProcessStartInfo("dotnet", [child, game.DataDir])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!)
            {
                // Wait for a first confirmed save, then kill it at a random moment.
                var line = process.StandardOutput.ReadLine();
                Assert.NotNull(line);
                Thread.Sleep(random.Next(1, 40));
                process.Kill();
                process.WaitForExit();
                // Lines printed before the kill are still in the pipe; without draining them the
                // confirmed value would be too low.
                while (process.StandardOutput.ReadLine() is { } more)
                    line = more;
                confirmed = int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);
            }

            var loaded = SaveLoadScript.LoadScore();
            Assert.NotNull(loaded);
            // The last confirmed value, or the one being written when the kill came.
            Assert.InRange(loaded.highscore, confirmed, confirmed + 1);
            // A file set aside as damaged would mean that a kill had left a half-written save
            // under the real name.
            Assert.Empty(Directory.GetFiles(game.DataDir, "*.damaged-*"));
        }
    }
}
