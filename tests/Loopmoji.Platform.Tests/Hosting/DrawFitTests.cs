using System.Numerics;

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

    private sealed class Backend(IRenderer renderer) : IBackend
    {
        public IRenderer Renderer => renderer;

        public IAudioDevice Audio => SilentAudioDevice.Instance;

        public bool BeginFrame(out InputSnapshot input, out double realSeconds)
        {
            input = default;
            realSeconds = GameClock.StepSeconds;
            return true;
        }

        public void EndFrame()
        {
        }

        public bool SaveScreenshot(string path) => false;

        public void Dispose()
        {
        }
    }

    private sealed class Prompt(GameObject root) : IOverlay
    {
        public bool IsOpen => true;

        public bool SuspendsGame => true;

        public GameObject Root => root;

        public void Update(in InputSnapshot input, float realSeconds)
        {
        }
    }

    [Fact]
    public void A_menu_made_while_a_prompt_holds_the_game_is_drawn_where_it_belongs()
    {
        var world = new World();
        var renderer = new Drawing(new Vector2(960, 540));
        var host = new GameHost(world, new Backend(renderer));
        host.RunFrame();
        // As a scene load at the end of a step makes it: never fitted by a step yet.
        var menu = world.CreateObject("Menu");
        menu.AddComponent<Canvas>();
        menu.AddComponent<UiRect>().Size = Canvas.ReferenceSize;
        UiRect.CreateChild(menu, "Title", new Vector2(0, 300), new Vector2(100, 100)).AddComponent<UiImage>();
        world.Services.Overlays.Add(new Prompt(Templates.Create("Prompt")));

        host.RunFrame();

        Assert.Equal(new Vector2(480, 270 + 150), Assert.Single(renderer.Images));
    }
}
