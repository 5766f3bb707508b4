/*
 * Follows one texture through its life: read when first drawn, left alone past the idle limit,
 * then drawn again. Held is noted before the second drawing, since asking for the texture brings
 * it back. The cases put the size limit between 512 and 513 pixels a side.
 */
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

/// <summary>Small textures long undrawn give their memory back and come back when drawn again.</summary>
[Collection(WindowCollection.Name)]
public sealed class IdleTexturesTests
{
    public static TheoryData<int, bool, int> Cases => new()
    {
        // picture's side, drawn every frame meanwhile, textures held after the idle minute
        { 64, true, 1 },
        { 64, false, 0 },
        { 512, false, 0 },
        { 513, false, 1 },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_small_texture_undrawn_for_a_minute_is_let_go_and_read_again_when_drawn(int side, bool drawnMeanwhile, int heldAfter)
    {
        using var scene = new WindowScene();
        var sprite = scene.SolidSprite("idle", 10, 200, 30, side, 64);
        using var entered = scene.World.Enter();
        // The window has to be open before textures can be made, and the using order closes them
        // in reverse: textures, window, world, then the scene's folder.
        using var backend = new RaylibBackend(new RaylibBackendOptions { HiddenWindow = true, FixedStep = true, Size = (WindowScene.Width, WindowScene.Height) });
        using var textures = new RaylibTextures();
        Assert.True(textures.TryGet(sprite, out _));

        // NextFrame is what ages a texture and TryGet is what marks it as drawn; 60 frames beyond
        // the limit leave some room for the release.
        for (var frame = 0; frame < RaylibTextures.IdleFrames + 60; frame++)
        {
            textures.NextFrame();
            if (drawnMeanwhile)
                Assert.True(textures.TryGet(sprite, out _));
        }
        var heldThen = textures.Held;
        var framesUntilDrawn = 0;
        Raylib_cs.Texture2D texture;
        // A texture that was let go may take several frames to return, so TryGet can fail
        // meanwhile. The short sleep gives the reading time, and a count of 1000 means it never
        // came, which the range check below rejects.
        while (!textures.TryGet(sprite, out texture) && framesUntilDrawn < 1000)
        {
            Thread.Sleep(1);
            textures.NextFrame();
            framesUntilDrawn++;
        }

        Assert.Equal(heldAfter, heldThen);
        Assert.InRange(framesUntilDrawn, 0, 999);
        Assert.Equal((1, side), (textures.Held, texture.Width));
    }
}
