using System.Globalization;
using System.Numerics;

namespace Loopmoji.Platform.Services.Local;

/// <summary>
/// The bar under a watched run (<see cref="WatchLayout"/>): pause, one step, the four speeds,
/// the timeline (press or drag it to seek), the time and back. Keys: Space or P pause, Left
/// and Right seek five seconds, Down steps once, Up takes the next speed, Esc goes back.
/// </summary>
public sealed class ReplayControls : ServiceOverlay
{
    private const float TrackWidth = 620;
    private const float TrackX = 230;

    private static readonly string[] speedNames = ["1/4x", "1x", "2x", "4x"];

    private readonly WatchedReplay replay;
    private readonly OverlayStyle style;
    private readonly UiText pauseLabel;
    private readonly UiText time;
    private readonly UiRect track;
    private readonly UiRect done;
    private readonly UiRect knob;
    private readonly UiImage[] speedFaces = new UiImage[WatchedReplay.Speeds.Length];
    private bool dragging;

    /// <summary>The step the drag points at; the watch plays on from it while the pointer stays.</summary>
    private int? draggedTo;

    public ReplayControls(WatchedReplay replay, OverlayStyle style)
        : base("ReplayControls")
    {
        this.replay = replay;
        this.style = style;
        var y = -540 + (WatchLayout.BarHeight / 2);
        OverlayUi.Text(Root, "Label", "Replay", new Vector2(-870, y), new Vector2(160, 70), 44, style.Gold);
        pauseLabel = Label(AddButton(OverlayUi.Button(Root, "Pause", "Pause", new Vector2(-710, y), new Vector2(160, 90), style.Primary, style.Paper, style, replay.TogglePause)));
        AddButton(OverlayUi.Button(Root, "Step", "Step", new Vector2(-540, y), new Vector2(150, 90), style.Sky, style.Ink, style, replay.StepOnce));
        for (var i = 0; i < speedFaces.Length; i++)
        {
            var index = i;
            var button = AddButton(OverlayUi.Button(Root, $"Speed{i}", speedNames[i], new Vector2(-410 + (i * 92), y), new Vector2(86, 90), style.Sky, style.Ink, style, () => replay.ChooseSpeed(index)));
            Label(button).FontSize = 34;
            speedFaces[i] = button.GetComponent<UiImage>()!;
        }
        track = OverlayUi.Image(Root, "Timeline", null, new Vector2(TrackX, y), new Vector2(TrackWidth, 20), style.Dim).GetComponent<UiRect>()!;
        done = OverlayUi.Image(Root, "TimelinePlayed", null, new Vector2(TrackX, y), new Vector2(0, 20), style.Gold).GetComponent<UiRect>()!;
        knob = OverlayUi.Image(Root, "TimelineKnob", null, new Vector2(TrackX - (TrackWidth / 2), y), new Vector2(16, 64), style.Paper).GetComponent<UiRect>()!;
        time = OverlayUi.Text(Root, "Time", "", new Vector2(655, y), new Vector2(210, 60), 34, style.Paper);
        AddButton(OverlayUi.Button(Root, "Back", "Back", new Vector2(860, y), new Vector2(160, 90), style.Danger, style.Paper, style, replay.Leave));
        Refresh();
    }

    public override void Update(in InputSnapshot input, float realSeconds)
    {
        var keys = input;
        if (keys.TakeKeyDown(Key.Space) | keys.TakeKeyDown(Key.P))
            replay.TogglePause();
        if (keys.TakeKeyDown(Key.Left))
            replay.SeekBy(-WatchedReplay.SeekSteps);
        if (keys.TakeKeyDown(Key.Right))
            replay.SeekBy(WatchedReplay.SeekSteps);
        if (keys.TakeKeyDown(Key.Down))
            replay.StepOnce();
        if (keys.TakeKeyDown(Key.Up))
            replay.NextSpeed();
        Drag(keys);
        base.Update(keys, realSeconds);
        Refresh();
    }

    protected override void Dismiss() => replay.Leave();

    /// <summary>
    /// A press on the timeline seeks there, and holding it on drags the watch along. A seek
    /// back replays from the start, so it is made only when the pointer moves to another step.
    /// </summary>
    private void Drag(in InputSnapshot input)
    {
        var slop = new Vector2(0, 30);
        if (input.PointerDown && (track.Contains(input.PointerPosition) || track.Contains(input.PointerPosition + slop) || track.Contains(input.PointerPosition - slop)))
        {
            dragging = true;
            draggedTo = null;
        }
        if (!input.PointerHeld && !input.PointerDown)
            dragging = false;
        if (!dragging)
            return;
        var left = track.Transform.Position.X - (TrackWidth / 2 * track.Transform.LossyScale.X);
        var progress = (input.PointerPosition.X - left) / (TrackWidth * track.Transform.LossyScale.X);
        var step = replay.First + (int)MathF.Round(Math.Clamp(progress, 0, 1) * (replay.Last - replay.First));
        if (step != draggedTo)
        {
            draggedTo = step;
            replay.SeekTo(step);
        }
    }

    private void Refresh()
    {
        pauseLabel.Text = replay.Paused ? "Play" : "Pause";
        for (var i = 0; i < speedFaces.Length; i++)
            speedFaces[i].Color = WatchedReplay.Speeds[i] == replay.Speed ? style.Gold : style.Sky;
        var progress = replay.Progress;
        done.Size = new Vector2(TrackWidth * progress, done.Size.Y);
        done.Transform.LocalPosition = new Vector3(TrackX - (TrackWidth / 2) + (TrackWidth * progress / 2), done.Transform.LocalPosition.Y, 0);
        knob.Transform.LocalPosition = new Vector3(TrackX - (TrackWidth / 2) + (TrackWidth * progress), knob.Transform.LocalPosition.Y, 0);
        // Paused shows on the Play button; the end here.
        time.Text = replay.Finished ? $"end  {Clock(replay.Last - replay.First)}" : $"{Clock(replay.Played - replay.First)} / {Clock(replay.Last - replay.First)}";
    }

    private static string Clock(int steps)
    {
        var seconds = Math.Max(0, steps) / 60;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60}:{seconds % 60:D2}");
    }

    private static UiText Label(UiButton button) => button.GameObject.GetComponentInChildren<UiText>()!;
}
