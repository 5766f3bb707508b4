using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Platform;

namespace Loopmoji.Game;

/// <summary>The screen's buttons and keys: one place per press, applied at once; the snap tidies up.</summary>
public partial class CustCanvScript
{
    private const float PanelStep = 825f;
    private const float TileStep = 365f;

    // Only the loaded category's tiles exist, so the first name found is the end of the row on show.
    private static readonly string[] rightEnds = ["21", "b2", "c2"];
    private const string LastRightEnd = "d5";
    private static readonly string[] leftEnds = ["9", "b9", "c9"];
    private const string LastLeftEnd = "d8";
    private static readonly string[] buttonNames = ["CatLeft", "CatRight", "EmLeft", "EmRight", "BackBut"];

    /// <summary>Next category: the row moves left while "DCust" is right of the centre.</summary>
    public void ClickRight()
    {
        if (rt![3].LocalPosition.X > 0)
            ShiftPanels(-PanelStep);
    }

    /// <summary>Previous category: the row moves right while "BCust" is left of the centre.</summary>
    public void ClickLeft()
    {
        if (rt![1].LocalPosition.X < 0)
            ShiftPanels(PanelStep);
    }

    public void ClickRight2()
    {
        intr = RightmostTile();
        if (intr.IsAlive() && intr.Transform.LocalPosition.X > 0)
            ShiftTiles(-TileStep);
    }

    public void ClickLeft2()
    {
        intr = LeftmostTile();
        if (intr.IsAlive() && intr.Transform.LocalPosition.X < 0)
            ShiftTiles(TileStep);
    }

    /// <summary>Keeps the emoji the player now wears as the skin and closes the screen.</summary>
    public void Back()
    {
        SoundBoard.Cue(this, SoundNames.Click);
        if (PlayerScript.sr.IsAlive() && PlayerScript.sr.Sprite is { } shown)
            SaveLoadScript.SaveSkin(shown.Name);
        else
            Log.Error("The player shows no sprite; the saved skin is kept");
        Log.Info("The skins screen closes");
        Scene.Destroy(GameObject);
    }

    private void KeyboardPaging()
    {
        if (GameInput.GetKeyDown(Key.Left))
            ClickLeft2();
        if (GameInput.GetKeyDown(Key.Right))
            ClickRight2();
        if (GameInput.GetKeyDown(Key.Up))
            ClickLeft();
        if (GameInput.GetKeyDown(Key.Down))
            ClickRight();
    }

    /// <summary>An arrow shows only while it has somewhere to go.</summary>
    private void ShowArrows()
    {
        Show("CatRight", rt![3].LocalPosition.X > 0);
        Show("CatLeft", rt[1].LocalPosition.X < 0);
        Show("EmRight", RightmostTile() is { } right && right.Transform.LocalPosition.X > 0);
        Show("EmLeft", LeftmostTile() is { } left && left.Transform.LocalPosition.X < 0);
    }

    /// <summary>A click on one of the screen's buttons is the button's alone.</summary>
    private bool OnButton(Vector2 at)
    {
        foreach (var name in buttonNames)
        {
            if (GameObject.FindChild(name) is { ActiveInHierarchy: true } button && button.GetComponent<UiRect>() is { } rect && rect.Contains(at))
                return true;
        }
        return false;
    }

    private void Show(string arrow, bool shown)
    {
        if (GameObject.FindChild(arrow) is { } button && button.ActiveSelf != shown)
            button.ActiveSelf = shown;
    }

    private GameObject? RightmostTile() => FirstTile(rightEnds) ?? GameObject.FindChild(LastRightEnd);

    private GameObject? LeftmostTile() => FirstTile(leftEnds) ?? GameObject.FindChild(LastLeftEnd);

    private GameObject? FirstTile(string[] names)
    {
        foreach (var name in names)
        {
            if (GameObject.FindChild(name) is { } tile)
                return tile;
        }
        return null;
    }

    private static void ShiftPanels(float dx)
    {
        foreach (var panel in rt!)
            panel.LocalPosition += new Vector3(dx, 0, 0);
    }

    private static void ShiftTiles(float dx)
    {
        if (EmojiSpawning.list is not { } tiles)
            return;
        foreach (var tile in tiles)
            tile.Transform.LocalPosition += new Vector3(dx, 0, 0);
    }
}
