/*
 * Checks that starting the game clears abandoned folders out of the sandbox root while leaving the
 * one this process has just made. The game is really run, headless for a single frame, on a data
 * folder prepared with all three kinds of sandbox.
 */
using Loopmoji.App;

namespace Loopmoji.Game.Tests.Replays;

public class SandboxFoldersTests
{
    [Fact]
    public void A_start_removes_the_sandboxes_of_copies_of_the_game_that_are_gone_and_keeps_its_own()
    {
        var dataDir = Directory.CreateTempSubdirectory("loopmoji-sandboxes-").FullName;
        try
        {
            var root = Path.Combine(dataDir, SandboxFolders.Name);
            // A process id no system hands out, and a name of no known shape.
            var killed = Directory.CreateDirectory(Path.Combine(root, $"ghost-{int.MaxValue}-0123")).FullName;
            File.WriteAllText(Path.Combine(killed, "player.darqu"), "left behind");
            var stranger = Directory.CreateDirectory(Path.Combine(root, "something")).FullName;
            var mine = SandboxFolders.Create(dataDir, "watch");

            Assert.Equal(0, GameRunner.Run(new Options { Headless = true, Frames = 1, DataDir = dataDir }));

            Assert.False(Directory.Exists(killed));
            // A folder whose name cannot be tied to a process goes too, so nothing else may be
            // stored under this root.
            Assert.False(Directory.Exists(stranger));
            Assert.True(Directory.Exists(mine));
            // The separator is added so that a sibling folder whose name merely begins with the
            // root's would not match.
            Assert.StartsWith(root + Path.DirectorySeparatorChar, mine, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
