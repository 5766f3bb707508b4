using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// Teaches the jump until the player has cleared a first zombie: a note beside the emoji
/// naming what to press on the device last used, and an arrow at the first zombie on its
/// way. Drawn over the player's own world only, never part of it: play and its recording
/// stay as they were, and a watched run never shows it. Learnt once, stored with the settings.
/// </summary>
public sealed class FirstRunHint : IOverlay
{
    public const string LearntKey = "jumpLearnt";

    /// <summary>How far inside the track line the outer edge of the note and of the arrow stands, in world units (the jump goes outward).</summary>
    private const float NoteInward = 0.7f;
    private const float ArrowInward = 0.45f;
    private static readonly Vector2 NoteSize = new(620, 118);
    private static readonly Vector2 ArrowSize = new(120, 120);

    private const float HalfWidth = 5.5f;
    private const float HalfHeight = 2.5f;
    private const float Perimeter = (4 * HalfWidth) + (4 * HalfHeight);

    /// <summary>Nearer than this along the track, the note beside the emoji says it all.</summary>
    private const float ArrowHiddenWithin = 2.6f;

    private readonly World world;
    private readonly GameObject note;
    private readonly UiText noteText;
    private readonly GameObject arrow;
    private readonly UiImage arrowImage;
    private HintDevice device = HintDevice.Keyboard;
    private bool learnt;
    private bool told;

    private FirstRunHint(World world)
    {
        this.world = world;
        Root = Ui.Canvas(null, "FirstRunHint", 900);
        note = Ui.Image(Root, "Note", "ui/Button", Vector2.Zero, NoteSize, Palette.Ink);
        note.GetComponent<UiImage>()!.PreserveAspect = false;
        noteText = Ui.AddText(Ui.Rect(note, "Label", new Vector2(0, 6), new Vector2(600, 100)), "", 54, Palette.Paper);
        noteText.Shadow = false;
        arrow = Ui.Image(Root, "Arrow", "ArrowRight", Vector2.Zero, ArrowSize);
        arrowImage = arrow.GetComponent<UiImage>()!;
        note.ActiveSelf = false;
        arrow.ActiveSelf = false;
    }

    public GameObject Root { get; }

    public bool IsOpen => !learnt;

    public bool SuspendsGame => false;

    /// <summary>Adds the hint over <paramref name="world"/>, unless its player has learnt the jump.</summary>
    public static FirstRunHint? Install(World world)
    {
        using var entered = world.Enter();
        if (Settings.GetInt(LearntKey) != 0)
            return null;
        var hint = new FirstRunHint(world);
        world.Services.Overlays.Add(hint);
        return hint;
    }

    public void Update(in InputSnapshot input, float realSeconds)
    {
        if (learnt)
            return;
        device = HintDevices.LastUsed(input, device);
        var player = world.FindWithTag("Player");
        var running = GameScript.beginGame && !PlayerScript.pause && PlayerScript.Life >= 1 && player is not null;
        var cleared = false;
        var zombie = running ? NextZombie(player!.Transform.Position, out cleared) : null;
        if (cleared)
        {
            learnt = true;
            Settings.SetInt(LearntKey, 1);
            Settings.Save();
            Log.Info("The jump is learnt: no more hints");
        }
        note.ActiveSelf = running && !learnt && Place(note, NoteSize, player!.Transform.Position, PlayerOutward(), NoteInward);
        noteText.Text = HintDevices.Instruction(device, world.Services.Bindings);
        if (note.ActiveSelf && !told)
        {
            told = true;
            Log.Info($"Hint: {noteText.Text}");
        }
        var near = zombie is not null && Vector3.Distance(zombie.Transform.Position, player!.Transform.Position) < ArrowHiddenWithin;
        arrow.ActiveSelf = note.ActiveSelf && zombie is not null && !near && PointAt(zombie);
    }

    /// <summary>
    /// The standing zombie the emoji meets next along the track, and whether one has died
    /// under a living emoji (passed, or shot).
    /// </summary>
    private GameObject? NextZombie(Vector3 emoji, out bool cleared)
    {
        cleared = false;
        GameObject? next = null;
        var nearest = float.MaxValue;
        var from = TrackPosition(emoji, PlayerOutward());
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Tag != "Zombie" || !obj.ActiveInHierarchy || obj.GetComponent<ZombieScript>() is not { } zombie)
                continue;
            if (zombie.dying)
            {
                cleared = true;
                continue;
            }
            var ahead = TrackPosition(obj.Transform.Position, Outward(obj.Transform.Parent?.Tag)) - from;
            if (ahead < 0)
                ahead += Perimeter;
            if (ahead < nearest)
                (next, nearest) = (obj, ahead);
        }
        return next;
    }

    /// <summary>Distance run clockwise from the top-left corner to the point's place on its leg.</summary>
    private static float TrackPosition(Vector3 p, Vector2 outward) =>
        outward == Vector2.UnitY ? p.X + HalfWidth
        : outward == Vector2.UnitX ? (2 * HalfWidth) + (HalfHeight - p.Y)
        : outward == -Vector2.UnitY ? (2 * HalfWidth) + (2 * HalfHeight) + (HalfWidth - p.X)
        : (4 * HalfWidth) + (2 * HalfHeight) + (p.Y + HalfHeight);

    private bool PointAt(GameObject zombie)
    {
        var outward = Outward(zombie.Transform.Parent?.Tag);
        if (outward == Vector2.Zero || !Place(arrow, ArrowSize, zombie.Transform.Position, outward, ArrowInward))
            return false;
        arrow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(outward.Y, outward.X));
        arrowImage.Color = Color.White;
        return true;
    }

    /// <summary>
    /// Puts <paramref name="element"/> inside the track beside the point, its outer edge
    /// <paramref name="inward"/> units in from the line, so the emoji's path stays clear.
    /// False where the point does not show.
    /// </summary>
    private bool Place(GameObject element, Vector2 size, Vector3 at, Vector2 outward, float inward)
    {
        var point = at - (new Vector3(outward, 0) * inward);
        if (!ScreenProjection.TryProjectToCanvas(world, point with { Z = 0 }, out var reference))
            return false;
        var halfExtent = MathF.Abs(outward.X) * size.X / 2 + MathF.Abs(outward.Y) * size.Y / 2;
        var centre = reference - (outward * halfExtent);
        // Near a corner the note would reach over the next leg's line: it stays within the field.
        if (ScreenProjection.TryProjectToCanvas(world, new Vector3(-HalfWidth, -HalfHeight, 0), out var low)
            && ScreenProjection.TryProjectToCanvas(world, new Vector3(HalfWidth, HalfHeight, 0), out var high)
            && high.X - low.X > size.X && high.Y - low.Y > size.Y)
            centre = Vector2.Clamp(centre, low + (size / 2), high - (size / 2));
        element.Transform.LocalPosition = new Vector3(centre, 0);
        return true;
    }

    private static Vector2 PlayerOutward() =>
        PlayerScript.z1 ? Vector2.UnitY : PlayerScript.z2 ? Vector2.UnitX : PlayerScript.z3 ? -Vector2.UnitY : -Vector2.UnitX;

    private static Vector2 Outward(string? spawnSide) => spawnSide switch
    {
        "ZSpawnUp" => Vector2.UnitY,
        "ZSpawnRight" => Vector2.UnitX,
        "ZSpawnDown" => -Vector2.UnitY,
        "ZSpawnLeft" => -Vector2.UnitX,
        _ => Vector2.Zero,
    };
}
