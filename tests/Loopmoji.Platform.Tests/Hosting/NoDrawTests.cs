using System.Numerics;

namespace Loopmoji.Platform.Tests.Hosting;

public class NoDrawTests
{
    /// <summary>A renderer that draws nothing and fails the test if the host asks it to.</summary>
    private sealed class Refusing(Vector2 size) : IRenderer
    {
        public Vector2 ScreenSize => size;

        public bool Draws => false;

        public void BeginFrame(Color clear) => throw new InvalidOperationException("drawn");

        public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView) => throw new InvalidOperationException("drawn");

        public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX) => throw new InvalidOperationException("drawn");

        public void DrawWorldText(WorldText text, in Matrix4x4 world) => throw new InvalidOperationException("drawn");

        public void EndWorld() => throw new InvalidOperationException("drawn");

        public void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color) => throw new InvalidOperationException("drawn");

        public void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale) => throw new InvalidOperationException("drawn");

        public void EndFrame() => throw new InvalidOperationException("drawn");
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

    private sealed class OpenOverlay(GameObject root) : IOverlay
    {
        public bool IsOpen => true;

        public bool SuspendsGame => false;

        public GameObject Root => root;

        public void Update(in InputSnapshot input, float realSeconds)
        {
        }
    }

    [Fact]
    public void A_host_whose_renderer_draws_nothing_draws_nothing_but_still_fits_the_ui_that_input_hits()
    {
        var world = new World();
        var canvas = world.CreateObject("Hud").AddComponent<Canvas>();
        var sprite = world.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("s", "s", "s.png", 8, 8);
        var overlayRoot = Templates.Create("Overlay");
        overlayRoot.AddComponent<Canvas>();
        world.Services.Overlays.Add(new OpenOverlay(overlayRoot));
        var host = new GameHost(world, new Backend(new Refusing(new Vector2(960, 540))));

        host.RunFrame();

        Assert.Equal(new Vector3(480, 270, 0), canvas.Transform.LocalPosition);
        Assert.Equal(new Vector3(480, 270, 0), overlayRoot.Transform.LocalPosition);
    }
}
