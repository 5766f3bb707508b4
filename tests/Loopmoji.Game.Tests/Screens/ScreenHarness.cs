using System.Numerics;
using Loopmoji.Game.Scenes;
using Loopmoji.Game.Tests.Harness;
using Loopmoji.Platform;
using Loopmoji.Platform.Services;

namespace Loopmoji.Game.Tests.Screens;

/// <summary>What the screen tests do to a running game: press keys, die as the player does, read the UI.</summary>
internal static class ScreenHarness
{
    public static void Press(this GameHarness game, Key key)
    {
        var input = default(InputSnapshot);
        input.PressKey(key);
        game.Step(input);
    }

    /// <summary>The end of a run as the player's zombie contact makes it: stopped, dead, the panel cloned.</summary>
    public static GameObject Die(this GameHarness game)
    {
        PlayerScript.oldSpeed = PlayerScript.speed;
        PlayerScript.speed = 0;
        PlayerScript.jump = 0;
        PlayerScript.Life = 0;
        return game.World.Clone(GameOverPanel.Template);
    }

    public static FakeAdvertising FakeAds(this GameHarness game)
    {
        var ads = new FakeAdvertising();
        Advertising.Client = ads;
        return ads;
    }

    public static RecordingGamesService FakeGamesService(this GameHarness game)
    {
        var service = new RecordingGamesService();
        GamesService.Active = service;
        return service;
    }

    public static UiButton Button(this GameHarness game, string name) => game.Find(name).GetComponent<UiButton>()!;

    public static string Text(this GameHarness game, string name) => game.Find(name).GetComponent<UiText>()!.Text;

    public static Vector3 LocalPosition(this GameHarness game, string name) => game.Find(name).Transform.LocalPosition;

    /// <summary>The screen-space bounds of a UI element's rectangle.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBounds(GameObject obj)
    {
        var size = obj.GetComponent<UiRect>()!.Size / 2;
        var m = obj.Transform.LocalToWorld;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(-size.X, -size.Y), new Vector2(size.X, -size.Y), new Vector2(-size.X, size.Y), size })
        {
            var p = Vector3.Transform(new Vector3(corner, 0), m);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }
}
