using Loopmoji.Server;

var app = await LeaderboardServer.BuildAsync(args);
await app.RunAsync();
