/*
 * Checks that a save which stops partway or fails leaves the previous file readable and the game
 * running. Each test saves good values first, then imitates a leftover temporary file or a failing
 * write through SaveFile.WriteBytes, or simply lists what remains.
 */
namespace Loopmoji.Game.Tests.Persist;

public sealed class InterruptedSaveTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The leftover holds only the first 30 bytes of a good file. Loading must ignore it, and the
    /// next save must succeed beside it without logging.
    /// </summary>
    [Fact]
    public void A_save_cut_off_before_its_file_was_moved_in_leaves_the_old_best_readable()
    {
        SaveLoadScript.SaveScore(40);
        var leftover = folder.Path + $"/.player.darqu.{Environment.ProcessId}.0123456789abcdef0123456789abcdef.tmp";
        File.WriteAllBytes(leftover, SaveBytes.Score42[..30]);

        Assert.Equal(40, SaveLoadScript.LoadScore()?.highscore);
        SaveLoadScript.SaveScore(41);
        Assert.Equal(41, SaveLoadScript.LoadScore()?.highscore);
        Assert.Empty(folder.Lines);
    }

    [Fact]
    public void A_failing_write_keeps_the_old_file_logs_one_error_and_lets_the_game_go_on()
    {
        SaveLoadScript.SaveScore(40);
        SaveLoadScript.SaveSkin("b13");
        // Writes ten bytes under another name and then throws, like a disk filling up midway.
        SaveFile.WriteBytes = (path, bytes) =>
        {
            File.WriteAllBytes(path + ".partial", bytes[..10]);
            throw new IOException("No space left on device");
        };

        // Neither call may throw. Each logs one error, making two, and the loads below still give
        // 40 and "b13".
        SaveLoadScript.SaveScore(50);
        SaveLoadScript.SaveSkin("c2");

        Assert.Equal(40, SaveLoadScript.LoadScore()?.highscore);
        Assert.Equal("b13", SaveLoadScript.LoadSkin()?.spr);
        Assert.Equal(2, folder.Errors.Count());
        Assert.Contains(folder.Errors, line => line.Contains("player.darqu") && line.Contains("No space left on device"));
        Assert.Contains(folder.Errors, line => line.Contains("skin.darqu"));
    }

    /// <summary>
    /// Comparing the complete list means any extra name listed in the folder fails the test,
    /// including after overwriting an existing score.
    /// </summary>
    [Fact]
    public void A_save_leaves_no_temporary_file_behind()
    {
        SaveLoadScript.SaveScore(1);
        SaveLoadScript.SaveScore(2);
        SaveLoadScript.SaveSkin("a");

        Assert.Equal(["player.darqu", "skin.darqu"], folder.FileNames());
    }
}
