/*
 * Measures laid-out screens and collects every fault as a line of text, so one failure lists them
 * all for that window and scale. Two tests open screens in turn and pass them to Check, which
 * takes the reachable buttons from Controls and tests them against the window, their panel's face,
 * each other and the toast. The caption test does its own comparisons with the same box helpers.
 * Sizes are held in reference pixels and converted to window pixels before comparing; boxes are
 * pairs of a lower and an upper corner.
 */
using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;
using Loopmoji.Platform.Services.Local;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>
/// Every screen's controls, the games service's and the replays list's included, as laid
/// out in windows of three shapes at interface scales of 100, 125, 150 and 200 %: each
/// inside the window, each with its focus ring inside the panel it stands on, no two
/// overlapping, and the achievement toast, where it comes to rest over that screen,
/// covering none of them.
/// </summary>
public class LayoutTests
{
    /// <summary>The focus ring's margin round a control, in reference pixels.</summary>
    private const float RingMargin = 12;

    /// <summary>
    /// Three shapes by four scales give twelve rows for each test.
    /// </summary>
    public static TheoryData<int, int, int> Shapes
    {
        get
        {
            var shapes = new TheoryData<int, int, int>();
            foreach (var (width, height) in new[] { (1280, 720), (1024, 768), (720, 1280) })
            {
                foreach (var scale in new[] { 100, 125, 150, 200 })
                    shapes.Add(width, height, scale);
            }
            return shapes;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_control_leaves_its_panel_or_the_window_or_lies_under_another_or_the_toast(int width, int height, int scale)
    {
        using var game = new GameHarness();
        game.World.ScreenSize = new Vector2(width, height);
        // The scale is set before the menu is built and shown, so the screens are laid out with it
        // from the start.
        game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, scale);
        game.ToMenu();
        var faults = new List<string>();
        game.Step(3);
        Check(game, "menu", faults);
        foreach (var (name, template) in new[] { ("settings", SettingsPanel.Template), ("skins", GameScript.custCanv!) })
        {
            var screen = game.World.Clone(template);
            // The screen needs frames to settle before it is measured, as a control still moving
            // in would give a false box.
            game.Step(60);
            Check(game, name, faults, screen);
            // The screen is destroyed and the world stepped before the next one opens, so that its
            // controls are not found again in a later check of the whole world.
            game.World.Destroy(screen);
            game.Step(2);
        }
        game.BeginRun();
        game.Step(30);
        Check(game, "run", faults);
        var pause = game.World.Clone(PausePanel.Template);
        game.Step(30);
        Check(game, "pause", faults, pause);
        game.World.Destroy(pause);
        game.Step(2);
        var over = game.World.Clone(GameOverPanel.Template);
        game.Step(120);
        Check(game, "game over", faults, over);

        Assert.True(faults.Count == 0, $"At {width}x{height}, {scale} %:\n" + string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_control_of_the_leaderboard_achievements_or_replays_leaves_its_panel_or_lies_under_another_or_the_toast(int width, int height, int percent)
    {
        using var game = new GameHarness();
        game.World.ScreenSize = new Vector2(width, height);
        game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, percent);
        game.ToMenu();
        game.Step(3);
        var faults = new List<string>();
        var style = App.Services.Style();
        // The service's views are overlays outside the world's object list, so each Root is handed
        // to Check, which fits it to the window itself.
        using var games = new LocalGamesService(Path.Combine(game.DataDir, "games.db"), AchievementCatalog.Create(), style);
        games.ShowAchievementsView();
        Check(game, "achievements", faults, games.AchievementsView.Root);
        games.AchievementsView.Close();

        var board = games.LeaderboardView;
        // These callbacks are set to do nothing so that the board's controls can be laid out
        // without any scores being fetched or runs played.
        board.FetchWorldTop = static (_, _) => { };
        board.FetchWorldBestRun = static (_, _) => { };
        board.WatchRun = static (_, _) => null;
        board.ShowReplays = static () => { };
        games.ShowLeaderboardView(PlayerScript.Leaderboard);
        Check(game, "leaderboard", faults, board.Root);
        // Clicking World switches the open board to its other list, which is measured separately
        // because its controls may lie differently.
        board.Root.FindChild("World")!.GetComponent<UiButton>()!.Click();
        Check(game, "leaderboard of the world", faults, board.Root);
        board.Close();

        var replays = new ReplaysView(style, static _ => null);
        // A short list, one that runs three past a single column's rows, and one that fills the
        // whole grid of rows and columns.
        foreach (var kept in new[] { 4, ReplaysView.Rows + 3, ReplaysView.Rows * ReplaysView.Columns })
        {
            var started = new DateTime(2026, 12, 20, 18, 0, 0, DateTimeKind.Utc);
            // Each listing starts an hour before the previous one, so keys, scores and times all
            // differ.
            replays.Show([.. Enumerable.Range(0, kept).Select(i => new ReplayListing($"run{i}", new RunLabel(i, started.AddHours(-i), RunKind.Free), null))]);
            Check(game, $"{kept} replays", faults, replays.Root);
            replays.Close();
        }

        Assert.True(faults.Count == 0, $"At {width}x{height}, {percent} %:\n" + string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_game_over_caption_stays_in_the_window_under_the_card_and_clear_of_every_button_and_the_toast(int width, int height, int percent)
    {
        using var play = new GameOverCaptionTests.Played(new Vector2(width, height), withCaption: true);
        // The run has already begun at this point, so the new scale has to reach the caption and
        // panel through later frames and the FitCanvases call below.
        play.Game.World.Services.Settings.SetInt(DeviceSettings.InterfaceScaleKey, percent);
        var panel = play.Game.Die();
        play.Frames(120);
        var world = play.Game.World;
        world.FitCanvases();
        Assert.NotNull(play.Caption!.Shown);
        // Touching is not covering: half a pixel of rounding is allowed, as for the window's edges.
        var caption = Grow(ScreenHarness.ScreenBounds(play.Caption.Root.FindChild("Caption")!), -0.5f);
        var faults = new List<string>();

        if (!Inside(caption, (Vector2.Zero, world.ScreenSize)))
            faults.Add($"the caption at {caption} leaves the window");
        var scale = MathF.Min(width / Canvas.ReferenceSize.X, height / Canvas.ReferenceSize.Y);
        var controls = Controls(world, panel);
        // Guards the loop below: with no buttons found, it would pass without comparing anything.
        Assert.Contains(controls, c => c.Name == "Restart");
        foreach (var (name, box, _, pixels) in controls)
        {
            // The ring margin is in reference pixels, so it is multiplied by the window pixels per
            // reference pixel at that button.
            if (Overlap(caption, Grow(box, RingMargin * pixels)))
                faults.Add($"the caption covers {name} or its focus ring");
        }
        // The card counts only by its white face, so the caption may lie over the card's shadow,
        // while the title counts by its full bounds.
        foreach (var (name, box) in new[] { ("the card's face", Face(play.Game.Find("ResultCard"))), ("the title", ScreenHarness.ScreenBounds(play.Game.Find("DeadTitle"))) })
        {
            if (Overlap(caption, box))
                faults.Add($"the caption covers {name}");
        }
        // The resting place is an offset from the window's centre in reference pixels; the scale
        // turns it into window pixels, and half the card size on each side gives the toast's box.
        var toast = (world.ScreenSize / 2) + (UnlockToast.RestingPlace(world) * scale);
        var half = UnlockToast.CardSize * scale / 2;
        if (Overlap(caption, (toast - half, toast + half)))
            faults.Add("the toast covers the caption");

        Assert.True(faults.Count == 0, $"At {width}x{height}, {percent} %:\n" + string.Join('\n', faults));
    }

    /// <param name="front">The screen in front, a clone in the world or an open overlay's tree; else the world's every screen.</param>
    private static void Check(GameHarness game, string screen, List<string> faults, GameObject? front = null)
    {
        var window = (Min: Vector2.Zero, Max: game.World.ScreenSize);
        // The smaller of the two ratios, so that the whole reference area fits the window in both
        // directions.
        var scale = MathF.Min(window.Max.X / Canvas.ReferenceSize.X, window.Max.Y / Canvas.ReferenceSize.Y);
        // The host fits an open overlay to the window before it draws it; the world's screens fit themselves.
        if (front is not null && !game.World.Objects.Contains(front))
            front.GetComponent<Canvas>()?.Fit(game.World.ScreenSize, game.World.InterfaceScale);
        var controls = Controls(game.World, front);
        // An empty list would make every later check pass, so it counts as a failure of the screen
        // to open.
        Assert.NotEmpty(controls);
        foreach (var (name, box, panel, pixels) in controls)
        {
            if (!Inside(box, window))
                faults.Add($"{screen}: {name} leaves the window");
            var ring = Grow(box, RingMargin * pixels);
            // A control without a panel behind it has only the window to stay inside.
            if (panel is { } p && !Inside(ring, Face(p)))
                faults.Add($"{screen}: {name}'s focus ring leaves its panel {p.Name}");
        }
        for (var i = 0; i < controls.Count; i++)
        {
            // Starting after i compares each pair once and never a control with itself.
            for (var j = i + 1; j < controls.Count; j++)
            {
                if (Overlap(controls[i].Box, controls[j].Box))
                    faults.Add($"{screen}: {controls[i].Name} and {controls[j].Name} overlap");
            }
        }
        var toast = UnlockToast.RestingPlace(game.World);
        var centre = (window.Max / 2) + (toast * scale);
        var half = UnlockToast.CardSize * scale / 2;
        foreach (var (name, box, _, _) in controls)
        {
            if (Overlap(box, (centre - half, centre + half)))
                faults.Add($"{screen}: the toast covers {name}");
        }
    }

    /// <summary>
    /// The buttons a player can reach: on the screen in front when one is named, else all;
    /// blockers as large as the window are not controls. Each with the panel image it stands on
    /// and the window pixels of a reference pixel there.
    /// </summary>
    private static List<(string Name, (Vector2 Min, Vector2 Max) Box, GameObject? Panel, float Pixels)> Controls(World world, GameObject? front)
    {
        var found = new List<(string, (Vector2, Vector2), GameObject?, float)>();
        // A screen outside the world's object list is an overlay, whose buttons can only be
        // reached by walking its own tree.
        var overlay = front is not null && !world.Objects.Contains(front);
        foreach (var obj in overlay ? Tree(front!.Transform) : world.Objects)
        {
            // Inactive objects, disabled buttons and buttons without a rectangle cannot be reached
            // or measured.
            if (!obj.ActiveInHierarchy || obj.GetComponent<UiButton>() is not { Enabled: true } || obj.GetComponent<UiRect>() is not { } rect)
                continue;
            // The width is compared in reference pixels, before any scaling, so the blocker test
            // gives the same answer in every window.
            if (rect.Size.X >= Canvas.ReferenceSize.X || (front is not null && !Below(obj, front)))
                continue;
            found.Add((obj.Name, ScreenHarness.ScreenBounds(obj), Panel(obj), obj.Transform.LossyScale.X));
        }
        return found;
    }

    /// <summary>
    /// Yields the root first, then each child's subtree in order, inactive objects included;
    /// Controls filters those out.
    /// </summary>
    private static IEnumerable<GameObject> Tree(Transform root) => root.Children.SelectMany(Tree).Prepend(root.GameObject);

    /// <summary>
    /// The root counts as below itself, since the climb starts at the object.
    /// </summary>
    private static bool Below(GameObject obj, GameObject root)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
                return true;
        }
        return false;
    }

    /// <summary>The nearest ancestor drawn as a panel or card (an image larger than the control), if any.</summary>
    private static GameObject? Panel(GameObject control)
    {
        var size = control.GetComponent<UiRect>()!.Size;
        // The climb starts at the parent, so a control's own image is never taken for its panel.
        // Images as wide as the reference area are passed over, as they are backdrops and not
        // panels.
        for (var t = control.Transform.Parent; t is not null; t = t.Parent)
        {
            var obj = t.GameObject;
            if (obj.GetComponent<UiImage>() is not null && obj.GetComponent<UiRect>() is { } r && r.Size.X > size.X && r.Size.Y > size.Y
                && r.Size.X < Canvas.ReferenceSize.X)
                return obj;
        }
        return null;
    }

    /// <summary>
    /// The white face of a panel picture, whose shadow takes the rest of it (assets/README.md:
    /// ui/Panel's face is x 32..480, y 24..472 of 512, ui/PanelWide's x 32..992 of 1024).
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Face(GameObject panel)
    {
        var (min, max) = ScreenHarness.ScreenBounds(panel);
        var size = max - min;
        // Margins as shares of the picture, so they hold at any drawn size. A ui/Panel drawn 256
        // pixels square loses 16 left and right, 12 at the top and 20 at the bottom, where 40 is
        // 512 - 472. Any other picture, or none, counts as all face.
        var (left, right, top, bottom) = panel.GetComponent<UiImage>()!.Sprite?.ResourcePath switch
        {
            SpriteNames.Panel => (32 / 512f, 32 / 512f, 24 / 512f, 40 / 512f),
            SpriteNames.PanelWide => (32 / 1024f, 32 / 1024f, 24 / 512f, 40 / 512f),
            _ => (0f, 0f, 0f, 0f),
        };
        // The picture's y runs down from the top while the box's y runs up, so the bottom margin
        // is added to the lower corner and the top margin taken from the upper.
        return (min + new Vector2(size.X * left, size.Y * bottom), max - new Vector2(size.X * right, size.Y * top));
    }

    /// <summary>
    /// A negative amount shrinks the box, as the caption test uses it.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Grow((Vector2 Min, Vector2 Max) box, float by) => (box.Min - new Vector2(by), box.Max + new Vector2(by));

    /// <summary>
    /// Half a pixel over an edge is tolerated, so rounding in the layout is not reported as a
    /// fault.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) box, (Vector2 Min, Vector2 Max) outer) =>
        box.Min.X >= outer.Min.X - 0.5f && box.Min.Y >= outer.Min.Y - 0.5f && box.Max.X <= outer.Max.X + 0.5f && box.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: 0 to 10 and 10
    /// to 20 are apart.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && a.Max.X > b.Min.X && a.Min.Y < b.Max.Y && a.Max.Y > b.Min.Y;
}
