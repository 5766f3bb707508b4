using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;

namespace Loopmoji.Game.Tests.Customise;

/// <summary>
/// The game at its menu with a player to dress, a chosen best score, and the customisation
/// screen opened from <see cref="GameScript.custCanv"/> as the menu's button does.
/// </summary>
internal sealed class CustomiseRig : IDisposable
{
    public CustomiseRig(int? best = null)
    {
        Game = new GameHarness();
        Game.ToMenu();
        if (best is { } score)
            SaveLoadScript.SaveScore(score);
        Player = Game.World.Find("Player")?.GetComponent<SpriteRenderer>() ?? MakePlayer();
        PlayerScript.sr = Player;
    }

    public GameHarness Game { get; }

    public SpriteRenderer Player { get; }

    public GameObject Screen { get; private set; } = null!;

    public CustCanvScript Controller => Screen.GetComponent<CustCanvScript>()!;

    public SwipeScript Swipe => Screen.GetComponent<SwipeScript>()!;

    public UiRect[] Panels => CustCanvScript.rt!;

    public List<GameObject> Tiles => EmojiSpawning.list!;

    /// <summary>Clones the screen and runs its first frame.</summary>
    public CustomiseRig Open()
    {
        Screen = Scene.Clone(GameScript.custCanv!);
        Game.Step();
        return this;
    }

    public UiRect Panel(string folder) => Panels.Single(p => p.GameObject.Name == folder);

    public GameObject Tile(string name) => Tiles.Single(t => t.Name == name);

    public float X(string name) => Tile(name).Transform.LocalPosition.X;

    /// <summary>Tile names from left to right.</summary>
    public string[] RowLeftToRight() => Tiles.OrderBy(t => t.Transform.LocalPosition.X).Select(t => t.Name).ToArray();

    /// <summary>Moves the panel row so that <paramref name="folder"/> sits at <paramref name="x"/>.</summary>
    public void PlacePanels(string folder, float x)
    {
        var dx = x - Panel(folder).LocalPosition.X;
        foreach (var panel in Panels)
            panel.LocalPosition += new Vector3(dx, 0, 0);
    }

    public void PlaceTiles(string name, float x)
    {
        var dx = x - X(name);
        foreach (var tile in Tiles)
            tile.Transform.LocalPosition += new Vector3(dx, 0, 0);
    }

    /// <summary>Centres a category and lets the catalogue rebuild its row.</summary>
    public void Show(string folder)
    {
        PlacePanels(folder, 0);
        Game.Step();
    }

    /// <summary>Screen pixels of an element of the screen.</summary>
    public Vector2 ScreenPoint(string name)
    {
        var p = Screen.FindChild(name)!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    public void Press(Vector2 at) => Game.Step(new InputSnapshot { PointerDown = true, PointerHeld = true, PointerPosition = at });

    public void Hold(Vector2 at, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Game.Step(new InputSnapshot { PointerHeld = true, PointerPosition = at });
    }

    public void Release(Vector2 at) => Game.Step(new InputSnapshot { PointerUp = true, PointerPosition = at });

    public void Key(Key key)
    {
        var input = default(InputSnapshot);
        input.PressKey(key);
        Game.Step(input);
    }

    public void Dispose() => Game.Dispose();

    private SpriteRenderer MakePlayer()
    {
        var player = Game.World.CreateObject("Player");
        player.Tag = "Player";
        var renderer = player.AddComponent<SpriteRenderer>();
        renderer.Sprite = Resources.LoadSprite(SpriteNames.DefaultSkin);
        return renderer;
    }
}
