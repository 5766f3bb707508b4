using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>Advertising with chosen readiness per placement; records every question and show.</summary>
internal sealed class FakeAdvertising : IAdvertising
{
    public HashSet<string> Ready { get; } = [];

    public List<string> Calls { get; } = [];

    /// <summary>Runs inside each readiness question, to look at the game's state at that moment.</summary>
    public Action<string>? WhenAsked { get; set; }

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement)
    {
        Calls.Add("ready? " + placement);
        WhenAsked?.Invoke(placement);
        return Ready.Contains(placement);
    }

    public void Show(string placement) => Calls.Add("show " + placement);
}
