using System.Diagnostics;
using Loopmoji.Platform;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.App;

/// <summary>
/// The games service and the leaderboard server's client of one run of the program, made by
/// <see cref="Services.Install"/>; a replay has neither. Disposed when the run ends: the last
/// scores get a moment to reach the server, then both close.
/// </summary>
public sealed class SessionServices(LocalGamesService? games, OnlineLeaderboard? online) : IDisposable
{
    /// <summary>How long the end of a run waits for the leaderboard server to answer the last scores.</summary>
    private static readonly TimeSpan onlineAnswerWait = TimeSpan.FromSeconds(15);

    /// <summary>The games service of this run, for the report and the windows' views.</summary>
    public LocalGamesService? Games { get; } = games;

    /// <summary>The leaderboard server's client, when --leaderboard-url names one.</summary>
    public OnlineLeaderboard? Online { get; } = online;

    public void Dispose()
    {
        if (Online is not null)
        {
            AwaitAnswers(Online);
            Online.Dispose();
        }
        Games?.Dispose();
    }

    /// <summary>Gives the scores still on their way to the server a moment to be answered; the rest wait in the outbox.</summary>
    private static void AwaitAnswers(OnlineLeaderboard online)
    {
        var clock = Stopwatch.StartNew();
        while (online.Pending > 0 && clock.Elapsed < onlineAnswerWait)
            Thread.Sleep(50);
        if (online.Pending > 0)
            Log.Info($"{online.Pending} scores wait in the outbox for the leaderboard server");
    }
}
