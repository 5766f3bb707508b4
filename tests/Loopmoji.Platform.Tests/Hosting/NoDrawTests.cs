/*
 * Checks that a host makes no drawing call when its renderer reports that it does not draw, yet
 * still lays out the UI. Refusing throws from each drawing method, so a single such call surfaces
 * from RunFrame and fails the test. The canvas positions are then read to show that fitting took
 * place, because pointer hits depend on them.
 */
using System.Numerics;

namespace Loopmoji.Platform.Tests.Hosting;

public class NoDrawTests
{
    /// <summary>A renderer that draws nothing and fails the test if the host asks it to.</summary>
    private sealed class Refusing(Vector2 size) : IRenderer
    {
        public Vector2 ScreenSize => size;

        /// <summary>
        /// The refusal rests on this answer; ScreenSize stays usable because the layout needs it.
        /// </summary>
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

    [Fact]
    public void A_host_whose_renderer_draws_nothing_draws_nothing_but_still_fits_the_ui_that_input_hits()
    {
        var world = new World();
        var canvas = world.CreateObject("Hud").AddComponent<Canvas>();
        var sprite = world.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        // The scene has a sprite to show, so the absence of drawing calls means something.
        sprite.Sprite = new Sprite("s", "s", "s.png", 8, 8);
        var overlayRoot = Templates.Create("Overlay");
        overlayRoot.AddComponent<Canvas>();
        // The overlay does not suspend the game, so one frame has to handle both the world's
        // canvas and the overlay's.
        world.Services.Overlays.Add(new OpenOverlay(overlayRoot, suspendsGame: false));
        var host = new GameHost(world, new OneStepBackend(new Refusing(new Vector2(960, 540))));

        host.RunFrame();

        // Half of the 960 by 540 window is (480, 270), where both canvases must be centred.
        Assert.Equal(new Vector3(480, 270, 0), canvas.Transform.LocalPosition);
        Assert.Equal(new Vector3(480, 270, 0), overlayRoot.Transform.LocalPosition);
    }
}
