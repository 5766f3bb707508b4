using System.Numerics;
using Loopmoji.Game;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Tests.Support;

namespace Loopmoji.EndToEnd.Tests;

/// <summary>
/// Every label of every screen, measured in the window's own pictures: each screen is drawn
/// once with the label and once without it, and where the two differ the label's pixels are
/// compared with what lies behind them. The label's contrast is that of its strongest
/// strokes (fill or rim against the background); large text needs 3:1, the rest 4.5:1.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReadableTextTests : IDisposable
{
    /// <summary>From this height in window pixels a bold label counts as large.</summary>
    private const float LargeText = 18.7f;

    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-contrast-").FullName;

    /// <summary>Window shapes and interface scales (percent): the grown screens at the largest too.</summary>
    public static TheoryData<int, int, int> Shapes => new() { { 1280, 720, 100 }, { 1024, 768, 100 }, { 720, 1280, 100 }, { 1280, 720, 200 } };

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void Every_label_on_every_screen_stands_out_from_what_is_behind_it(int width, int height, int scale)
    {
        using var window = new ContrastWindow(width, height, scale, folder);
        var (world, host) = (window.World, window.Host);
        var failures = new List<string>();

        // The menu's controls pulse from full strength down: measured at their strongest.
        Run(host, 3);
        Measure(host, "menu", failures);
        var settings = world.Clone(SettingsPanel.Template);
        Run(host, 3);
        Measure(host, "settings", failures);
        world.Destroy(settings);
        Run(host, 2);
        var skins = world.Clone(GameScript.custCanv!);
        Run(host, 60);
        Measure(host, "skins", failures);
        world.Destroy(skins);

        RunStart.Mark(world);
        GameScript.startGame = true;
        for (var i = 0; i < 600 && !GameScript.beginGame; i++)
            Run(host, 1);
        // The score fades in over its first hundred frames.
        Run(host, 110);
        Measure(host, "run", failures);
        var pause = world.Clone(PausePanel.Template);
        Run(host, 30);
        Measure(host, "pause", failures);
        world.Destroy(pause);
        // A run that stays on this device says so under the panel's buttons.
        var unsent = UnsentScoreNote.Install(world);
        var caption = GameOverCaption.Install(world);
        world.State<Platform.Replays.UnsentRun>().Reason = Platform.Replays.UnsentReason.Offline;
        world.Clone(GameOverPanel.Template);
        Run(host, 120);
        Measure(host, "game over", failures);
        Assert.NotNull(unsent.Shown);
        Measure(host, "score kept on this device", failures, unsent.Root);
        Assert.NotNull(caption.Shown);
        Measure(host, "run's label", failures, caption.Root);

        var card = new Platform.Services.Ads.AdCard(App.Services.Style());
        card.Show("rewardedVideo", 5, testMode: true);
        Run(host, 2);
        Measure(host, "ad card", failures, card.Root);

        Assert.True(failures.Count == 0, $"At {width}x{height}, {scale} %:\n" + string.Join('\n', failures));
    }

    /// <summary>
    /// The games service's screens over the menu, filled as a player who has played a while
    /// sees them: the leaderboard (the player's own rows marked, this device's board and the
    /// world's while it is asked), the achievements (unlocked, locked and part-way), the kept
    /// runs (one damaged, with its notice) and the unlock note over the menu and over a run.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Shapes))]
    public void Every_label_of_the_leaderboard_achievements_replays_and_unlock_note_stands_out(int width, int height, int scale)
    {
        using var window = new ContrastWindow(width, height, scale, folder);
        var host = window.Host;
        var failures = new List<string>();
        var clock = new HeldClock();
        var style = App.Services.Style();
        var database = Path.Combine(folder, App.Services.GamesDatabase);
        foreach (var (name, score) in new[] { ("Ana", 61L), ("Bo", 44L), ("Caro", 17L) })
        {
            using var other = new LocalGamesService(database, AchievementCatalog.Create(), style, clock);
            other.Initialize(GamesServiceConfig.Default with { PlayerName = name });
            other.ReportScore(score, PlayerScript.Leaderboard, static _ => { });
        }
        using var games = new LocalGamesService(database, AchievementCatalog.Create(), style, clock);
        games.Initialize(GamesServiceConfig.Default with { PlayerName = "Zoe" });
        // games.db is written on the service's own thread: the board is read once every write is answered.
        var answered = 0;
        Action<bool> answer = _ => answered++;
        foreach (var score in new long[] { 52, 30, 12, 3 })
            games.ReportScore(score, PlayerScript.Leaderboard, answer);
        Run(host, 3);

        games.ReportProgress(PlayerScript.Score10, 100, answer);
        games.ReportProgress(PlayerScript.Score25, 100, answer);
        games.IncrementAchievement(PlayerScript.Beers, 4, answer);
        ShowNote(host, clock);
        Assert.Equal("Warming Up", games.Toast.Showing);
        Measure(host, "unlock note over the menu", failures, games.Toast.Root);
        for (var note = 0; note < 2; note++)
        {
            clock.Advance(UnlockToast.Duration);
            Run(host, 2);
        }
        Assert.Null(games.Toast.Showing);

        games.ShowAchievementsView();
        Run(host, 2);
        Measure(host, "achievements", failures, games.AchievementsView.Root);
        games.AchievementsView.Close();

        var view = games.LeaderboardView;
        view.FetchWorldTop = static (_, _) => { };
        view.FetchWorldBestRun = static (_, _) => { };
        view.WatchRun = static (_, _) => null;
        view.ShowReplays = static () => { };
        for (var i = 0; i < 600 && answered < 7; i++)
            Run(host, 1);
        games.ShowLeaderboardView(PlayerScript.Leaderboard);
        Run(host, 2);
        Assert.Equal("Ana", Label(view.Root, "Name1").Text);
        Measure(host, "leaderboard", failures, view.Root);
        Click(view.Root, "World");
        Run(host, 2);
        Measure(host, "leaderboard of the world, asked", failures, view.Root);
        view.Close();

        var replays = new ReplaysView(style, static _ => "This run was recorded by Loopmoji 0.9; this is 1.0, which may play it differently.");
        var started = new DateTime(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);
        replays.Show([.. Enumerable.Range(0, ReplaysView.Rows + 3).Select(i => new ReplayListing($"run{i}", new RunLabel(40 - (i * 3), started.AddHours(-i * 7), (RunKind)(i % 3)), i == 4 ? "damaged" : null, i == 2 ? "0.9" : null))]);
        Click(replays.Root, "Run3");
        Run(host, 2);
        Measure(host, "replays", failures, replays.Root);
        replays.Close();
        Run(host, 2);

        GameScript.startGame = true;
        for (var i = 0; i < 600 && !GameScript.beginGame; i++)
            Run(host, 1);
        Run(host, 110);
        games.ReportProgress(PlayerScript.Score50, 100, static _ => { });
        ShowNote(host, clock);
        Assert.Equal("Half a Hundred", games.Toast.Showing);
        Measure(host, "unlock note over a run", failures, games.Toast.Root);

        Assert.True(failures.Count == 0, $"At {width}x{height}:\n" + string.Join('\n', failures));
    }

    /// <summary>The next note starts with the next frame and slides in; the clock then stops with it at rest.</summary>
    private static void ShowNote(GameHost host, HeldClock clock)
    {
        Run(host, 1);
        clock.Advance(TimeSpan.FromSeconds(1));
        Run(host, 2);
    }

    private static UiText Label(GameObject root, string name) => root.FindChild(name)!.GetComponent<UiText>()!;

    private static void Click(GameObject root, string button) => root.FindChild(button)!.GetComponent<UiButton>()!.Click();

    private static void Run(GameHost host, int frames)
    {
        for (var i = 0; i < frames; i++)
            Assert.True(host.RunFrame());
    }

    /// <param name="overlay">The open overlay whose labels are measured, else the world's front screen's.</param>
    private void Measure(GameHost host, string screen, List<string> failures, GameObject? overlay = null)
    {
        var drawer = new FrameDrawer();
        var with = Photograph(host, drawer, "with");
        foreach (var label in overlay is null ? Labels(host.World) : Labels(overlay.Transform))
        {
            var colour = label.Color;
            label.Color = colour.WithAlpha(0);
            var without = Photograph(host, drawer, "without");
            label.Color = colour;
            var ratio = LabelContrast(with, without, Region(label, host.World.ScreenSize));
            var size = label.FontSize * label.Transform.LossyScale.Y;
            var needed = size >= LargeText ? 3f : 4.5f;
            if (ratio is { } r && r < needed)
                failures.Add($"{screen}: \"{label.Text}\" ({label.GameObject.Name}, {size:F0} px) {r:F2}:1, needs {needed}:1");
        }
    }

    /// <summary>The labels of the screen in front; those behind its backdrop are not meant to be read.</summary>
    private static List<UiText> Labels(World world)
    {
        var labels = new List<(UiText Text, Canvas Root)>();
        foreach (var obj in world.Objects)
        {
            if (obj.ActiveInHierarchy && obj.GetComponent<UiText>() is { } text && text.Text.Trim().Length > 0 && text.Color.a > 0.05f)
                labels.Add((text, RootCanvas(obj)));
        }
        var front = labels.Select(l => l.Root).MaxBy(c => (c.SortOrder, c.GameObject.Id));
        return [.. labels.Where(l => l.Root == front).Select(l => l.Text)];
    }

    private static List<UiText> Labels(Transform tree)
    {
        var labels = new List<UiText>();
        if (tree.GameObject.ActiveSelf && tree.GameObject.GetComponent<UiText>() is { } text && text.Text.Trim().Length > 0 && text.Color.a > 0.05f)
            labels.Add(text);
        foreach (var child in tree.Children)
        {
            if (child.GameObject.ActiveSelf)
                labels.AddRange(Labels(child));
        }
        return labels;
    }

    private static Canvas RootCanvas(GameObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is not null)
            t = t.Parent;
        return t.GameObject.GetComponent<Canvas>()!;
    }

    private Picture Photograph(GameHost host, FrameDrawer drawer, string name)
    {
        drawer.Draw(host.World, host.Backend.Renderer, host.World.Services.Overlays.All.Where(o => o.IsOpen).ToList());
        host.Backend.EndFrame();
        var file = Path.Combine(folder, name + ".png");
        Assert.True(((RaylibBackend)host.Backend).SaveScreenshot(file));
        return TestPng.Read(file);
    }

    /// <summary>The label's rectangle in the picture (x, y from the top-left), a little larger, inside the picture.</summary>
    private static (int X0, int Y0, int X1, int Y1) Region(UiText label, Vector2 screen)
    {
        var rect = label.GetComponent<UiRect>()!;
        var p = label.Transform.Position;
        var half = rect.Size * new Vector2(label.Transform.LossyScale.X, label.Transform.LossyScale.Y) * 0.6f;
        var (x0, x1) = ((int)MathF.Max(0, p.X - half.X), (int)MathF.Min(screen.X, p.X + half.X));
        var (y0, y1) = ((int)MathF.Max(0, screen.Y - p.Y - half.Y), (int)MathF.Min(screen.Y, screen.Y - p.Y + half.Y));
        return (x0, y0, x1, y1);
    }

    /// <summary>The 90th percentile of the contrast between each of the label's pixels and the same pixel without it; null when it drew nothing there.</summary>
    private static float? LabelContrast(Picture with, Picture without, (int X0, int Y0, int X1, int Y1) region)
    {
        var ratios = new List<float>();
        for (var y = region.Y0; y < region.Y1; y++)
        {
            for (var x = region.X0; x < region.X1; x++)
            {
                var a = with.At(x, y);
                var b = without.At(x, y);
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24)
                    continue;
                ratios.Add(Color.ContrastRatio(Luminance(a), Luminance(b)));
            }
        }
        if (ratios.Count < 8)
            return null;
        ratios.Sort();
        return ratios[(int)(ratios.Count * 0.9f)];
    }

    private static float Luminance((byte R, byte G, byte B) p) => new Color(p.R / 255f, p.G / 255f, p.B / 255f).Luminance;

    /// <summary>A hidden window on the game's world, which stays entered on this thread while it is open.</summary>
    private sealed class ContrastWindow : IDisposable
    {
        private readonly WorldScope entered;
        private readonly RaylibBackend backend;

        public ContrastWindow(int width, int height, int scale, string folder)
        {
            Log.ToConsole = false;
            World = GameScenes.NewWorld(1, new WorldServices { DataFolder = folder });
            entered = World.Enter();
            World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, scale);
            backend = new RaylibBackend(new RaylibBackendOptions { Title = "Loopmoji contrast test", Size = (width, height), FixedStep = true, HiddenWindow = true, KeepFrame = true });
            World.Audio = backend.Audio;
            GameScenes.Start(World);
            Host = new GameHost(World, backend);
        }

        public World World { get; }

        public GameHost Host { get; }

        public void Dispose()
        {
            backend.Dispose();
            entered.Dispose();
        }
    }

    /// <summary>A clock that moves only when told: the unlock note rests on screen for as long as it is measured.</summary>
    private sealed class HeldClock : TimeProvider
    {
        private long ticks = DateTimeOffset.UtcNow.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(ticks, TimeSpan.Zero);

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => ticks;

        public void Advance(TimeSpan by) => ticks += by.Ticks;
    }
}
