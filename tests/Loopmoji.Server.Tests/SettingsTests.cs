using Loopmoji.Server.Tests.Support;

namespace Loopmoji.Server.Tests;

/// <summary>The built server started from another folder: its own appsettings.json, then the environment, then the command line.</summary>
public class SettingsTests
{
    public enum Source { ProgramFolder, Environment, CommandLine }

    [Theory]
    [InlineData(Source.ProgramFolder)]
    [InlineData(Source.Environment)]
    [InlineData(Source.CommandLine)]
    public async Task The_address_comes_from_the_latest_source_that_names_one(Source latest)
    {
        var ports = Enumerable.Range(0, 3).Select(_ => ServerUnderTest.FreePort()).Distinct().ToArray();
        Assert.Equal(3, ports.Length);
        var program = ServerProcess.CopyProgram(new Dictionary<string, string> { ["Urls"] = $"http://127.0.0.1:{ports[0]}" });
        var environment = latest >= Source.Environment ? new Dictionary<string, string> { ["URLS"] = $"http://127.0.0.1:{ports[1]}" } : null;
        string[] args = latest == Source.CommandLine ? ["--urls", $"http://127.0.0.1:{ports[2]}"] : [];

        try
        {
            using var server = ServerProcess.Start(program, args, environment);

            Assert.True(await server.AnswersAsync($"http://127.0.0.1:{ports[(int)latest]}/health", TimeSpan.FromSeconds(60)),
                $"the server did not answer on the address {latest} names");
            // The embedded store's file is where the operator started it, not in the program's folder.
            Assert.True(File.Exists(Path.Combine(server.WorkingFolder, "leaderboard.db")));
            Assert.False(File.Exists(Path.Combine(program, "leaderboard.db")));
        }
        finally
        {
            Directory.Delete(program, recursive: true);
        }
    }
}
