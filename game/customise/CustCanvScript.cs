using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>
/// The customisation screen: a held press drags the row it began on (the category panels
/// above the divider "Image", the emoji tiles below it); with no press held both rows snap
/// until an element near the centre rests there. Buttons and keys page one place at a time.
/// </summary>
public partial class CustCanvScript : Behaviour
{
    private const float PanelCapture = 400f;
    private const float TileCapture = 200f;
    private const float SnapStep = 2f;
    private const float DragBound = 0.5f;
    private const float GlideFactor = 3f;
    private const string DividerName = "Image";

    private static readonly string[] panelNames = ["ACust", "BCust", "CCust", "DCust"];
    private static readonly Vector2 centredPanelSize = new(840, 420);
    private static readonly Vector2 panelSize = new(700, 350);

    private GameObject? intr;
    private GameObject? intr2;
    private SwipeScript? scon;
    private Vector2 target;
    private UiRect? pref;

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
        if (scon!.isDraging)
        {
            if (scon.startTouch.Y > DividerY())
                SwipeCat();
            else
                SwipeEm();
        }
        else
        {
            Offset();
        }

        foreach (var panel in rt!)
        {
            if (Centring.IsCentred(panel.Transform))
                panel.Size = centredPanelSize;
            if (!Centring.IsCentred(panel.Transform))
                panel.Size = panelSize;
        }

        KeyboardPaging();
    }

    private float DividerY() => GameObject.FindChild(DividerName)?.Transform.Position.Y ?? 0f;

    private void SwipeCat()
    {
        var panels = rt!;
        if (panels[3].LocalPosition.X < DragBound)
            scon!.swipeLeft = false;
        else if (panels[1].LocalPosition.X > -DragBound)
            scon!.swipeRight = false;

        var speed = GlideSpeed();
        foreach (var panel in panels)
            Glide(panel.Transform, speed);
    }

    private void SwipeEm()
    {
        intr = RightmostTile();
        intr2 = LeftmostTile();
        if (intr.IsAlive() && intr.Transform.LocalPosition.X < DragBound)
            scon!.swipeLeft = false;
        else if (intr2.IsAlive() && intr2.Transform.LocalPosition.X > -DragBound)
            scon!.swipeRight = false;

        if (EmojiSpawning.list is not { } tiles)
            return;
        var speed = GlideSpeed();
        foreach (var tile in tiles)
            Glide(tile.Transform, speed);
    }

    /// <summary>Drag length over the previous press's duration; a zero duration would fling the row to infinity.</summary>
    private float GlideSpeed()
    {
        var speed = scon!.swipeDelta.Length() / scon.dragTime;
        return float.IsFinite(speed) ? speed : 0f;
    }

    private void Glide(Transform element, float speed)
    {
        var p = new Vector2(element.LocalPosition.X, element.LocalPosition.Y);
        target = p;
        if (scon!.swipeRight)
            target = p + new Vector2(speed, 0);
        else if (scon.swipeLeft)
            target = p + new Vector2(-speed, 0);
        var q = GameMath.MoveTowards(p, target, GlideFactor * speed * GameTime.DeltaTime);
        element.LocalPosition = new Vector3(q, 0);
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
        {
            foreach (var panel in panels)
                StepTowardsReference(panel.Transform);
        }

        if (EmojiSpawning.list is not { } tiles)
            return;
        foreach (var tile in tiles)
        {
            if (tile.GetComponent<UiRect>() is { } rect && MathF.Abs(rect.LocalPosition.X) < TileCapture)
                pref = rect;
        }
        if (pref.IsAlive() && !Centring.IsCentred(pref.Transform))
        {
            foreach (var tile in tiles)
                StepTowardsReference(tile.Transform);
        }
    }

    /// <summary>One snap step; the reference is read anew for every element, so those after it see it moved.</summary>
    private void StepTowardsReference(Transform element)
    {
        var p = element.LocalPosition;
        var step = pref!.LocalPosition.X < 0 ? SnapStep : -SnapStep;
        element.LocalPosition = new Vector3(p.X + step, p.Y, 0);
    }
}
