using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The customisation screen: a held press drags the row it began on (the category panels
/// above the divider "Image", the emoji tiles below it) by the distance the pointer moves,
/// no further than to bring an end of the row to the centre; with no press held both rows
/// settle quickly until an element near the centre rests there. A click on a panel or an
/// emoji brings it to the centre; buttons and keys page one place at a time.
/// </summary>
public partial class CustCanvScript : Behaviour
{
    private const float PanelCapture = 400f;
    private const float TileCapture = 200f;

    /// <summary>A settling row covers this share of its reference's distance per frame, but at least <see cref="MinSnapStep"/>: a quarter of a second from half a tile away.</summary>
    private const float SnapShare = 0.3f;
    private const float MinSnapStep = 2f;

    /// <summary>A press that moved less than this many screen pixels is a click.</summary>
    private const float ClickSlop = 12f;
    private const string DividerName = "Image";

    private static readonly string[] panelNames = ["ACust", "BCust", "CCust", "DCust"];
    private static readonly Vector2 centredPanelSize = new(840, 420);
    private static readonly Vector2 panelSize = new(700, 350);

    private GameObject? intr;
    private SwipeScript? scon;
    private UiRect? pref;
    private Vector2 pressAt;
    private Vector2 lastAt;
    private bool pressed;
    private bool moved;

    public override void Start()
    {
        Log.Info("The skins screen opens");
        scon = GetComponent<SwipeScript>()!;
        scon.dragTime = 1;
        rt = new UiRect[panelNames.Length];
        for (var k = 0; k < panelNames.Length; k++)
            rt[k] = GameObject.FindChild(panelNames[k])!.GetComponent<UiRect>()!;
    }

    public override void Update()
    {
        FollowPointer();
        if (!scon!.isDraging)
            Offset();

        foreach (var panel in rt!)
        {
            if (Centring.IsCentred(panel.Transform))
                panel.Size = centredPanelSize;
            if (!Centring.IsCentred(panel.Transform))
                panel.Size = panelSize;
        }

        KeyboardPaging();
        ShowArrows();
    }

    private float DividerY() => GameObject.FindChild(DividerName)?.Transform.Position.Y ?? 0f;

    /// <summary>Drags the row the press began on with the pointer; a release that hardly moved is a click.</summary>
    private void FollowPointer()
    {
        var at = GameInput.PointerPosition;
        if (GameInput.PointerDown)
        {
            pressed = true;
            moved = false;
            pressAt = lastAt = at;
        }
        if (!pressed)
            return;
        if (Vector2.Distance(at, pressAt) >= ClickSlop)
            moved = true;
        var panels = pressAt.Y > DividerY();
        if (moved)
        {
            // Screen pixels to the screen's own units.
            var scale = MathF.Max(Transform.LocalScale.X, 1e-4f);
            DragRow(panels, (at.X - lastAt.X) / scale);
        }
        lastAt = at;
        if (!GameInput.PointerUp && GameInput.PointerHeld)
            return;
        pressed = false;
        if (!moved && !OnButton(at))
            CentreAt(at, panels);
    }

    private void DragRow(bool panels, float dx)
    {
        if (panels)
        {
            dx = Math.Clamp(dx, -rt![3].LocalPosition.X, -rt[1].LocalPosition.X);
            ShiftPanels(dx);
            return;
        }
        if (RightmostTile() is not { } right || LeftmostTile() is not { } left)
            return;
        ShiftTiles(Math.Clamp(dx, -right.Transform.LocalPosition.X, -left.Transform.LocalPosition.X));
    }

    /// <summary>The panel or emoji clicked comes to the centre at once, as a button step does.</summary>
    private void CentreAt(Vector2 at, bool panels)
    {
        if (panels)
        {
            foreach (var panel in rt!)
            {
                if (panel.Contains(at))
                {
                    ShiftPanels(-panel.LocalPosition.X);
                    return;
                }
            }
            return;
        }
        if (EmojiSpawning.list is not { } tiles)
            return;
        foreach (var tile in tiles)
        {
            if (tile.GetComponent<UiRect>() is { } rect && rect.Contains(at))
            {
                ShiftTiles(-rect.LocalPosition.X);
                return;
            }
        }
    }

    private void Offset()
    {
        var panels = rt!;
        foreach (var panel in panels)
        {
            if (MathF.Abs(panel.LocalPosition.X) < PanelCapture)
                pref = panel;
        }
        if (pref.IsAlive() && !Centring.IsCentred(pref.Transform))
            ShiftPanels(SnapStep(pref.LocalPosition.X));

        if (EmojiSpawning.list is not { } tiles)
            return;
        foreach (var tile in tiles)
        {
            if (tile.GetComponent<UiRect>() is { } rect && MathF.Abs(rect.LocalPosition.X) < TileCapture)
                pref = rect;
        }
        if (pref.IsAlive() && !Centring.IsCentred(pref.Transform))
            ShiftTiles(SnapStep(pref.LocalPosition.X));
    }

    /// <summary>The move that takes a reference at <paramref name="x"/> towards the centre this frame, never past it.</summary>
    private static float SnapStep(float x)
    {
        var step = MathF.Max(MathF.Abs(x) * SnapShare, MinSnapStep);
        return -MathF.Sign(x) * MathF.Min(step, MathF.Abs(x));
    }
}
