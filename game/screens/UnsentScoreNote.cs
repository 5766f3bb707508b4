using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;
using Loopmoji.Platform.Replays;

namespace Loopmoji.Game;

/// <summary>
/// One line under the game-over panel's buttons when the run that ended will not reach the
/// leaderboard server, saying why. Drawn over the world, never part of it, so play, its
/// hash and its recording stay as they were; a watched run never shows it.
/// </summary>
public sealed class UnsentScoreNote : IOverlay
{
    public const string OfflineText = "Offline: this score stays on this device";
    public const string NoTicketText = "No run ticket yet: this score stays on this device";

    /// <summary>Below second chance (lowest at y −435) and above the window's lower edge at every shape.</summary>
    public static readonly Vector2 Position = new(0, -488);
    public static readonly Vector2 Size = new(1120, 84);

    private readonly World world;
    private readonly GameObject note;
    private readonly UiText text;

    private UnsentScoreNote(World world)
    {
        this.world = world;
        Root = Ui.Canvas(null, "UnsentScoreNote", 900);
        note = Ui.Image(Root, "Note", SpriteNames.Button, Position, Size, Palette.Ink);
        note.GetComponent<UiImage>()!.PreserveAspect = false;
        text = Ui.AddText(Ui.Rect(note, "Label", new Vector2(0, 4), Size - new Vector2(40, 20)), "", 50, Palette.Paper);
        text.Shadow = false;
        note.ActiveSelf = false;
    }

    public GameObject Root { get; }

    public bool IsOpen => true;

    public bool SuspendsGame => false;

    /// <summary>The line as it stands: shown, and its text.</summary>
    public string? Shown => note.ActiveSelf ? text.Text : null;

    /// <summary>Adds the note over <paramref name="world"/>, a world whose runs may go to a leaderboard server.</summary>
    public static UnsentScoreNote Install(World world)
    {
        using var entered = world.Enter();
        var overlay = new UnsentScoreNote(world);
        world.Services.Overlays.Add(overlay);
        return overlay;
    }

    public void Update(in InputSnapshot input, float realSeconds)
    {
        var reason = world.State<UnsentRun>().Reason;
        var over = reason != UnsentReason.None && world.Find(GameOverPanel.ClonedName) is not null;
        if (over && !note.ActiveSelf)
        {
            text.Text = reason == UnsentReason.Offline ? OfflineText : NoTicketText;
            Log.Info($"The player is told: {text.Text}");
        }
        note.ActiveSelf = over;
    }
}
