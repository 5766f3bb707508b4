using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game;

/// <summary>
/// Under the game-over panel's score, when the run began and whether it was the day's run:
/// the run's label as Replays and the leaderboard's last runs name it. Drawn over the world,
/// never part of it, so play, its hash and its recording stay as they were.
/// </summary>
public sealed class GameOverCaption : IOverlay
{
    /// <summary>Between the result card's face (lowest at y −61) and restart's focus ring (highest at y −98), under the toast beside the card.</summary>
    public static readonly Vector2 Position = new(0, -80);
    public static readonly Vector2 Size = new(600, 36);

    /// <summary>The game-over panel's part that carries the card in.</summary>
    private const string CardCarrier = "Dead";

    /// <summary>Where the carrier comes to rest: the caption shows once the card is there.</summary>
    private const float CarrierRestX = -150;

    private readonly World world;
    private readonly GameObject caption;
    private readonly UiText text;
    private RunLabel? shown;

    private GameOverCaption(World world)
    {
        this.world = world;
        Root = Ui.Canvas(null, "GameOverCaption", 900);
        // It stands between the panel's card and restart, so it grows with the panel.
        Root.GetComponent<Canvas>()!.LeastRoom = GameOverPanel.LeastRoom;
        caption = Ui.Text(Root, "Caption", "", Position, Size, 36, Palette.Paper);
        text = caption.GetComponent<UiText>()!;
        text.Shadow = false;
        text.Outline = Palette.Ink;
        caption.ActiveSelf = false;
    }

    public GameObject Root { get; }

    public bool IsOpen => true;

    public bool SuspendsGame => false;

    /// <summary>The label as it stands on the panel; null while no panel is up.</summary>
    public RunLabel? Shown => caption.ActiveSelf ? shown : null;

    /// <summary>The caption as it reads on the panel.</summary>
    public string? ShownText => caption.ActiveSelf ? text.Text : null;

    /// <summary>Adds the caption over <paramref name="world"/>, the player's own.</summary>
    public static GameOverCaption Install(World world)
    {
        using var entered = world.Enter();
        var overlay = new GameOverCaption(world);
        world.Services.Overlays.Add(overlay);
        return overlay;
    }

    public void Update(in InputSnapshot input, float realSeconds)
    {
        var label = CardAtRest() ? GameRecordings.Label(world) : null;
        if (label is { } now && now != shown)
        {
            shown = now;
            text.Text = now.Caption;
        }
        caption.ActiveSelf = label is not null;
    }

    private bool CardAtRest() =>
        world.Find(GameOverPanel.ClonedName)?.FindChild(CardCarrier)?.GetComponent<UiRect>() is { } carrier && carrier.LocalPosition.X >= CarrierRestX - 0.5f;
}
