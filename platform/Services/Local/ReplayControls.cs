/*
 * Shows the controls over a replay and passes each press on to the WatchedReplay, which alone
 * holds the pause, speed and finished state. The constructor builds the texts and buttons, and
 * Update takes the keys, lets the base class run, then has Refresh copy the replay's state into
 * the labels. A change made elsewhere therefore shows at the next Update too.
 */
using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>The bar over a watched run: the "Replay" label, pause, speed and back; Space pauses, Esc goes back.</summary>
public sealed class ReplayControls : ServiceOverlay
{
    private readonly WatchedReplay replay;
    private readonly UiText pauseLabel;
    private readonly UiText speedLabel;
    private readonly UiText state;

    public ReplayControls(WatchedReplay replay, OverlayStyle style)
        : base("ReplayControls")
    {
        this.replay = replay;
        // The label at the top, the controls along the bottom: the run's own score stays in view.
        OverlayUi.Text(Root, "Label", "Replay", new Vector2(-700, 470), new Vector2(420, 100), 80, style.Gold, TextAlign.Left);
        state = OverlayUi.Text(Root, "State", "", new Vector2(-700, 390), new Vector2(420, 60), 46, style.Ink, TextAlign.Left);
        pauseLabel = Label(AddButton(OverlayUi.Button(Root, "Pause", "Pause", new Vector2(130, -470), new Vector2(260, 96), style.Primary, style.Paper, style, replay.TogglePause)));
        speedLabel = Label(AddButton(OverlayUi.Button(Root, "Speed", "Speed 1x", new Vector2(430, -470), new Vector2(280, 96), style.Accent, style.Paper, style, replay.NextSpeed)));
        AddButton(OverlayUi.Button(Root, "Back", "Back", new Vector2(750, -470), new Vector2(260, 96), style.Danger, style.Paper, style, replay.Leave));
        Refresh();
    }

    public override void Update(in InputSnapshot input, float realSeconds)
    {
        var keys = input;
        // The single | makes both keys be taken: Space and P in one frame toggle once, and neither
        // is left in the copy handed to the base class.
        if (keys.TakeKeyDown(Key.Space) | keys.TakeKeyDown(Key.P))
            replay.TogglePause();
        base.Update(keys, realSeconds);
        Refresh();
    }

    protected override void Dismiss() => replay.Leave();

    private void Refresh()
    {
        pauseLabel.Text = replay.Paused ? "Play" : "Pause";
        speedLabel.Text = $"Speed {replay.Speed}x";
        // Finished wins over Paused here, while the button goes by Paused alone: a finished,
        // paused run reads "Finished" beside "Play".
        state.Text = replay.Finished ? "Finished" : replay.Paused ? "Paused" : "";
    }

    private static UiText Label(UiButton button) => button.GameObject.GetComponentInChildren<UiText>()!;
}
