using Loopmoji.Game;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Ads;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Services.Online;

namespace Loopmoji.App;

/// <summary>Puts the local games service, advertising and rating prompt behind the game's clients.</summary>
public static class Services
{
    public const string GamesDatabase = "games.db";

    /// <summary>The games service of this run, for the report.</summary>
    public static LocalGamesService? Games { get; private set; }

    /// <summary>The leaderboard server's client, when --leaderboard-url names one.</summary>
    public static OnlineLeaderboard? Online { get; private set; }

    /// <summary>
    /// Headless runs keep the games service but never wait on a card or a dialog. A replay
    /// gets none of them: everything it would ask comes from its recording.
    /// </summary>
    public static void Install(WorldServices services, Options options, bool replaying, RunRecorder? runs)
    {
        if (replaying)
            return;
        var style = Style();
        var games = new LocalGamesService(Path.Combine(services.DataFolder, GamesDatabase), AchievementCatalog.Create(), style);
        games.OpenInBackground();
        Games = games;
        services.GamesFactory = () => games;
        if (runs is not null && options.LeaderboardUrl is { } url)
        {
            Online = new OnlineLeaderboard(new OnlineLeaderboardOptions(new Uri(url), Path.Combine(services.DataFolder, GamesDatabase), PlayerNames.Stored ?? Environment.UserName));
            // A score goes to the server with the recording of its run up to the death.
            var withServer = new OnlineGamesService(games, Online, () => runs.Current?.ToBytes());
            var online = Online;
            runs.PlayerId = () => online.PlayerId;
            var server = Online;
            var view = games.LeaderboardView;
            view.FetchWorldTop = (board, done) => server.FetchTop(board, BoardPeriod.AllTime, done, view.Answers);
            view.FetchWorldStanding = (board, done) => server.FetchStanding(board, BoardPeriod.AllTime, done, view.Answers);
            services.GamesFactory = () => withServer;
        }
        services.Advertising = new LocalAdvertising(style, completeAtOnce: options.Headless);
        services.RatingDialogStyle = options.Headless ? null : style;
    }

    public static OverlayStyle Style() => new()
    {
        Backdrop = Palette.Shade.WithAlpha(0.7f),
        Panel = Palette.Paper,
        Ink = Palette.Ink,
        Paper = Palette.Paper,
        Primary = Palette.Primary,
        Accent = Palette.Good,
        Gold = Palette.Accent,
        Danger = Palette.Danger,
        Dim = Palette.Ink.WithAlpha(0.35f),
        Sky = Palette.Sky,
        PanelSprite = SpriteNames.PanelWide,
        ButtonSprite = SpriteNames.Button,
        PixelSprite = SpriteNames.Pixel,
    };
}
