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

    /// <summary>
    /// Headless runs keep the games service but never wait on a card or a dialog. A replay
    /// gets none of them: everything it would ask comes from its recording. The run owns
    /// what this returns and disposes it at its end.
    /// </summary>
    public static SessionServices Install(WorldServices services, Options options, bool replaying, RunRecorder? runs)
    {
        if (replaying)
            return new SessionServices(null, null);
        var style = Style();
        var games = new LocalGamesService(Path.Combine(services.DataFolder, GamesDatabase), AchievementCatalog.Create(), style);
        games.OpenInBackground();
        services.GamesFactory = () => games;
        OnlineLeaderboard? online = null;
        if (runs is not null && options.LeaderboardUrl is { } url)
        {
            var server = new OnlineLeaderboard(new OnlineLeaderboardOptions(new Uri(url), Path.Combine(services.DataFolder, GamesDatabase), PlayerNames.Stored ?? Environment.UserName), services.Dispatcher);
            online = server;
            // A score goes to the server with the recording of its run up to the death.
            var withServer = new OnlineGamesService(games, server, () => runs.Current?.ToBytes()) { RunTicket = () => runs.Current?.Ticket, DayOfClaim = DayOfClaim };
            runs.PlayerId = () => server.PlayerId;
            runs.Ticket = server.TakeTicket;
            runs.NoTicketReason = () => server.NoTicketReason;
            var view = games.LeaderboardView;
            view.FetchWorldTop = (board, done) => server.FetchTop(board, BoardPeriod.AllTime, done, view.Answers);
            view.FetchWorldStanding = (board, done) => server.FetchStanding(board, BoardPeriod.AllTime, done, view.Answers);
            view.FetchWorldBestRun = (board, done) => server.FetchBestRun(board, done, view.Answers);
            services.GamesFactory = () => withServer;
        }
        services.Advertising = new LocalAdvertising(style, completeAtOnce: options.Headless);
        services.RatingDialogStyle = options.Headless ? null : style;
        return new SessionServices(games, online);
    }

    /// <summary>The day a daily run's claim is of (<see cref="DailyRun.Claim"/>); null for any other claim.</summary>
    public static DateOnly? DayOfClaim(string claim) =>
        DateOnly.TryParseExact(claim, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var day) && DailyRun.Claim(day) == claim
            ? day
            : null;

    public static OverlayStyle Style() => new()
    {
        Backdrop = Palette.Shade.WithAlpha(0.7f),
        Panel = Palette.Paper,
        Ink = Palette.Ink,
        Paper = Palette.Paper,
        Primary = Palette.Primary,
        PrimaryText = Palette.PrimaryDeep,
        Accent = Palette.Good,
        AccentText = Palette.GoodDeep,
        Gold = Palette.Accent,
        Danger = Palette.Danger,
        DangerText = Palette.DangerDeep,
        Dim = Palette.Ink.WithAlpha(0.35f),
        DimText = Palette.Muted,
        ButtonInk = Palette.Shade,
        Sky = Palette.Sky,
        PanelSprite = SpriteNames.PanelWide,
        ButtonSprite = SpriteNames.Button,
        PixelSprite = SpriteNames.Pixel,
    };
}
