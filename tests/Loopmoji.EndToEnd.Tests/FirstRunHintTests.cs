using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// A fresh data folder: the first run tells what to press until a zombie is cleared (here
/// by the built-in player), and the next start of the game tells nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FirstRunHintTests : IDisposable
{
    private const double Patience = 40;

    /// <summary>The note's navy face; a few hundred pixels of it belong to the field's outlines.</summary>
    private const string NoteFace = "#1F3B63";
    private const int NotePixels = 10000;

    private readonly string dataDir = Directory.CreateTempSubdirectory("loopmoji-e2e-hint-").FullName;
    private readonly string shots = Path.Combine(AppContext.BaseDirectory, "screens");

    public FirstRunHintTests() => Directory.CreateDirectory(shots);

    public void Dispose() => Directory.Delete(dataDir, recursive: true);

    [PhotographedWindowFact]
    public void The_jump_is_taught_until_a_first_zombie_is_cleared_and_never_again()
    {
        var before = Path.Combine(shots, "hint-1-before-the-first-zombie.png");
        var after = Path.Combine(shots, "hint-2-after-the-first-zombie.png");
        var nextStart = Path.Combine(shots, "hint-3-next-start.png");
        using (var game = new RunningGame(dataDir, "--autoplay"))
        {
            Assert.True(game.WaitForLog("Hint: Press Space to jump", Patience), game.LogText());
            game.Wait(0.3);
            game.Screenshot(before);
            Assert.DoesNotContain("The jump is learnt", game.LogText(), StringComparison.Ordinal);
            Assert.True(RunningGame.PixelsOf(before, NoteFace) > NotePixels, "no hint on the first run");

            Assert.True(game.WaitForLog("The jump is learnt", Patience * 2), game.LogText());
            game.Wait(0.5);
            game.Screenshot(after);
            Assert.True(RunningGame.PixelsOf(after, NoteFace) < NotePixels / 4, "the hint stays after the first cleared zombie");
        }

        using (var game = new RunningGame(dataDir, "--autoplay"))
        {
            // Where the first start showed the note by now; before the built-in player can end the run.
            // The log folder holds the first start's lines too.
            var runsBefore = game.Count("The run begins");
            Assert.True(game.WaitFor(() => game.Count("The run begins") > runsBefore, Patience), game.LogText());
            game.Wait(0.5);
            game.Screenshot(nextStart);
            // Both starts' logs: the hint of the first only.
            Assert.Single(game.LogText().Split('\n'), line => line.Contains("Hint:", StringComparison.Ordinal));
            Assert.True(RunningGame.PixelsOf(nextStart, NoteFace) < NotePixels / 4, "the hint shows again on the next start");
        }
    }
}
