using System.Numerics;
using Loopmoji.Platform.Services.Local;
using Loopmoji.Platform.Tests.Services;

namespace Loopmoji.Platform.Tests.Hosting;

/// <summary>What is drawn is laid out for the window even in a frame the game does not step.</summary>
public class DrawFitTests
{
    private sealed class Drawing(Vector2 size) : IRenderer
    {
        public Vector2 ScreenSize => size;

        public List<Vector2> Images { get; } = [];

        public void BeginFrame(Color clear)
        {
        }

        public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView)
        {
        }

        public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX)
        {
        }

        public void DrawWorldText(WorldText text, in Matrix4x4 world)
        {
        }

        public void EndWorld()
        {
        }

        public void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color) => Images.Add(center);

        public void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale)
        {
        }

        public void EndFrame()
        {
        }
    }

    [Fact]
    public void A_menu_made_while_a_prompt_holds_the_game_is_drawn_where_it_belongs()
    {
        var world = new World();
        var renderer = new Drawing(new Vector2(960, 540));
        var host = new GameHost(world, new OneStepBackend(renderer));
        host.RunFrame();
        // As a scene load at the end of a step makes it: never fitted by a step yet.
        var menu = world.CreateObject("Menu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        UiRect.CreateChild(menu, "Title", new Vector2(0, 300), new Vector2(100, 100)).AddComponent<UiImage>();
        world.Services.Overlays.Add(new OpenOverlay(Templates.Create("Prompt"), suspendsGame: true));

        host.RunFrame();

        Assert.Equal(new Vector2(480, 270 + 150), Assert.Single(renderer.Images));
    }
    /// <summary>Does its one thing in the next step's updates, after that step fitted the canvases.</summary>
    private sealed class InAStep : Behaviour
    {
        public Action? Then { get; set; }

        public override void Update()
        {
            Then?.Invoke();
            Then = null;
        }
    }

    [Fact]
    public void An_unlock_that_comes_as_a_screen_loads_rests_clear_of_that_screens_buttons()
    {
        var world = new World();
        var host = new GameHost(world, new OneStepBackend(new Drawing(new Vector2(960, 540))));
        var time = new ManualTime();
        UnlockToast toast;
        using (world.Enter())
            toast = new UnlockToast(ServiceFixture.Style, time);
        host.RunFrame();
        // A restart unlocks and loads the menu in one step; the menu's buttons line the bottom edge.
        world.CreateObject("Restart").AddComponent<InAStep>().Then = () =>
        {
            toast.Show(new AchievementDefinition("restart", "Never Give Up", "", "icon"));
            var menu = world.CreateObject("Menu");
            menu.AddComponent<Canvas>();
            menu.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
            UiRect.CreateChild(menu, "Quit", new Vector2(0, UnlockToast.RestY), new Vector2(900, 100)).AddComponent<UiButton>();
        };

        host.RunFrame();
        time.Advance(TimeSpan.FromSeconds(1));
        host.RunFrame();

        Assert.NotEqual(UnlockToast.RestY, toast.Root.FindChild("Card")!.Transform.LocalPosition.Y);
    }
}
