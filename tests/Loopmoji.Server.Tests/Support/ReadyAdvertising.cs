using Loopmoji.Platform.Services;

namespace Loopmoji.Server.Tests.Support;

/// <summary>Advertising that is always ready, so the built-in player's runs can take second chances.</summary>
public sealed class ReadyAdvertising : IAdvertising
{
    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady(string placement) => true;

    public void Show(string placement)
    {
    }
}
