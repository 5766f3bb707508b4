using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// A short note at the bottom of the window for each newly unlocked achievement, one after
/// another; the game runs on. The bottom edge holds no score and no screen's title, which the
/// top of every screen does.
/// </summary>
public sealed class UnlockToast : IOverlay
{
    public static readonly TimeSpan Duration = TimeSpan.FromSeconds(2.5);

    private const float SlideSeconds = 0.25f;
    public static readonly Vector2 CardSize = new(760, 124);

    /// <summary>The card's centre at rest, in reference pixels from the window's centre: its lower edge 10 above the bottom.</summary>
    public const float RestY = -468;
    private const float HiddenBelow = 172;

    /// <summary>Where the card may rest, first choice first: at the bottom, else beside the middle, else in a corner.</summary>
    private static readonly Vector2[] places =
        [new(0, RestY), new(-570, 0), new(570, 0), new(-570, RestY), new(570, RestY), new(-570, -RestY), new(570, -RestY)];

    private Vector2 restAt = new(0, RestY);

    private readonly TimeProvider time;
    private readonly Queue<AchievementDefinition> waiting = new();
    private readonly List<GameObject> buttons = [];
    private readonly UiImage icon;
    private readonly UiText title;
    private readonly Transform card;
    private long shownAt;
    private bool showing;

    public UnlockToast(OverlayStyle style, TimeProvider time)
    {
        this.time = time;
        Root = OverlayUi.Canvas("UnlockToast");
        var card = OverlayUi.Image(Root, "Card", style.ButtonSprite, new Vector2(0, RestY), CardSize, style.Panel);
        card.PreserveAspect = false;
        this.card = card.Transform;
        icon = OverlayUi.Image(card.GameObject, "Icon", null, new Vector2(-290, 4), new Vector2(90, 90), Color.White);
        icon.PreserveAspect = true;
        OverlayUi.Text(card.GameObject, "Heading", "Achievement unlocked", new Vector2(60, 26), new Vector2(560, 42), 32, style.PrimaryText, TextAlign.Left);
        title = OverlayUi.Text(card.GameObject, "Title", "", new Vector2(60, -18), new Vector2(560, 58), 46, style.Ink, TextAlign.Left);
    }

    public GameObject Root { get; }

    public bool SuspendsGame => false;

    public bool IsOpen
    {
        get
        {
            if (showing && time.GetElapsedTime(shownAt) >= Duration)
                showing = false;
            if (!showing && waiting.Count > 0)
                ShowNext();
            return showing;
        }
    }

    public string? Showing => showing ? title.Text : null;

    /// <summary>Called as each note starts to show (the program sounds a cue).</summary>
    public Action? Shown { get; set; }

    public void Show(AchievementDefinition achievement)
    {
        waiting.Enqueue(achievement);
        Overlays.Add(this);
    }

    /// <summary>Slides in from above the window, rests, and slides out again.</summary>
    public void Update(in InputSnapshot input, float realSeconds)
    {
        if (!showing)
            return;
        var elapsed = (float)time.GetElapsedTime(shownAt).TotalSeconds;
        var left = (float)Duration.TotalSeconds - elapsed;
        // A screen that opens under the card (the menu after a restart) moves it off its buttons.
        if (World.OnThisThread is { } world)
            restAt = RestingPlace(world, buttons);
        var t = Math.Clamp(Math.Min(elapsed, left) / SlideSeconds, 0f, 1f);
        var eased = 1 - ((1 - t) * (1 - t));
        card.LocalPosition = new Vector3(restAt.X, restAt.Y - ((1 - eased) * HiddenBelow), 0);
    }

    /// <summary>
    /// Where the card comes to rest over the screen <paramref name="world"/> shows, in
    /// reference pixels from the window's centre: the first place that covers none of its
    /// buttons nor those of a service screen open over it (the bottom, unless buttons stand there).
    /// </summary>
    public static Vector2 RestingPlace(World world) => RestingPlace(world, []);

    // The card looks again every frame it shows, into a list it keeps (emptied after, so it holds no object past the frame).
    private static Vector2 RestingPlace(World world, List<GameObject> buttons)
    {
        var scale = MathF.Min(world.ScreenSize.X / Canvas.ReferenceSize.X, world.ScreenSize.Y / Canvas.ReferenceSize.Y);
        FindButtons(world, buttons);
        var rest = places[0];
        foreach (var place in places)
        {
            var centre = (world.ScreenSize / 2) + (place * scale);
            var half = CardSize * scale / 2;
            if (!CoversAny(buttons, centre - half, centre + half))
            {
                rest = place;
                break;
            }
        }
        buttons.Clear();
        return rest;
    }

    private static void FindButtons(World world, List<GameObject> buttons)
    {
        // Indexed, not enumerated: the lists are read-only interfaces, whose enumerators are allocated.
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            if (IsButton(objects[i]))
                buttons.Add(objects[i]);
        }
        var overlays = world.Services.Overlays.All;
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is not UnlockToast && overlays[i].IsOpen)
                AddButtons(overlays[i].Root.Transform, buttons);
        }
    }

    private static void AddButtons(Transform tree, List<GameObject> buttons)
    {
        if (IsButton(tree.GameObject))
            buttons.Add(tree.GameObject);
        var children = tree.Children;
        for (var i = 0; i < children.Count; i++)
            AddButtons(children[i], buttons);
    }

    private static bool CoversAny(List<GameObject> buttons, Vector2 min, Vector2 max)
    {
        foreach (var button in buttons)
        {
            if (Covers(button, min, max))
                return true;
        }
        return false;
    }

    /// <summary>An enabled button on show; a blocker as large as the window is none.</summary>
    private static bool IsButton(GameObject obj) =>
        obj.ActiveInHierarchy && obj.GetComponent<UiButton>() is { Enabled: true } && obj.GetComponent<UiRect>() is { } rect && rect.Size.X < Canvas.ReferenceSize.X;

    private static bool Covers(GameObject button, Vector2 min, Vector2 max)
    {
        var half = button.GetComponent<UiRect>()!.Size * new Vector2(button.Transform.LossyScale.X, button.Transform.LossyScale.Y) / 2;
        var p = new Vector2(button.Transform.Position.X, button.Transform.Position.Y);
        return p.X - half.X < max.X && p.X + half.X > min.X && p.Y - half.Y < max.Y && p.Y + half.Y > min.Y;
    }

    private void ShowNext()
    {
        var next = waiting.Dequeue();
        title.Text = next.Title;
        icon.Sprite = Resources.LoadSprite(next.Icon);
        shownAt = time.GetTimestamp();
        restAt = World.OnThisThread is { } world ? RestingPlace(world, buttons) : places[0];
        showing = true;
        Shown?.Invoke();
    }
}
