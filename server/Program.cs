/*
 * Builds the server, then serves requests until the host shuts down.
 */
namespace Loopmoji.Server;

public static class Program
{
    public static async Task Main(string[] args)
    {
        var app = await LeaderboardServer.BuildAsync(args);
        await app.RunAsync();
    }
}
