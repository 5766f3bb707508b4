using Loopmoji.Platform.Services;

namespace Loopmoji.App;

/// <summary>Puts the local games service, advertising and rating prompt behind the game's clients.</summary>
public static class Services
{
    public static void Install(Options options)
    {
        GamesService.Factory = static () => new NullGamesService();
        Advertising.Client = new NoAdvertising();
    }
}
