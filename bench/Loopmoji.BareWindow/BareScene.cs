/*
 * Draws a fixed synthetic scene straight through raylib, so a window's frame cost can be measured
 * with no engine in between. The constructor uploads textures and a font to the GPU, so the window
 * must already be open. Each Draw issues one whole frame, world quads first and UI over them;
 * Dispose must run before the window closes. Each texture goes through Upload, which premultiplies
 * it to match the blend mode Draw sets.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.BareWindow;

/// <summary>
/// What the game draws in an average frame of autoplay (frames 600 to 3,600 of seed 1): 35
/// world sprites through a perspective camera (the sky, the track, four clouds and 29
/// emoji-sized pictures), then 10 UI images and 5 labels, premultiplied, the pictures
/// mipmapped. The same raylib calls as the game's renderer, none of its engine.
/// </summary>
internal sealed class BareScene : IDisposable
{
    private const int Emoji = 29;

    private readonly Texture2D sky;
    private readonly Texture2D track;
    private readonly Texture2D cloud;
    private readonly Texture2D face;
    private readonly Texture2D button;
    private readonly Font font;
    /// <summary>
    /// At distance 10.2 a 60 degree vertical field shows 2 * 10.2 * tan 30, about 11.8 units of
    /// height and 20.9 of width at 16:9, so the 21.2 by 11.9 sky just covers the view.
    /// </summary>
    private readonly Camera3D camera = new(new Vector3(0, 0, 10.2f), Vector3.Zero, Vector3.UnitY, 60, CameraProjection.Perspective);
    private float time;

    public BareScene(string assets)
    {
        sky = Load(assets, "Sky");
        track = Load(assets, "Track");
        cloud = Load(assets, "r2");
        face = Load(assets, "a");
        button = Load(assets, "Pause");
        font = Rl.LoadFontEx(Path.Combine(assets, "fonts", "Fredoka-Bold.ttf"), 128, null, 0);
        // The font's atlas is read back before its texture is freed, then uploaded again
        // premultiplied like the sprites; UnloadFont later frees the replacement.
        var atlas = Rl.LoadImageFromTexture(font.Texture);
        Rl.UnloadTexture(font.Texture);
        font.Texture = Upload(ref atlas);
    }

    public void Draw()
    {
        // A fixed step rather than the clock, so frame N looks the same in every run.
        time += 1 / 60f;
        Rl.BeginDrawing();
        Rl.ClearBackground(Color.SkyBlue);
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rl.BeginMode3D(camera);
        // BeginMode3D turns depth testing on, so this must follow it. All quads lie at z 0 and
        // draw order alone decides what covers what.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Quad(sky, Vector2.Zero, new Vector2(21.2f, 11.9f));
        Quad(track, Vector2.Zero, new Vector2(12, 6));
        for (var i = 0; i < 4; i++)
            Quad(cloud, new Vector2(-6 + (i * 4) + MathF.Sin(time + i), 2 - i), new Vector2(5, 2.5f));
        for (var i = 0; i < Emoji; i++)
        {
            var angle = time + (i * MathF.Tau / Emoji);
            Quad(face, new Vector2(5.5f * MathF.Cos(angle), 2.5f * MathF.Sin(angle)), new Vector2(0.6f, 0.6f));
        }
        Rl.EndMode3D();
        // The origin (45, 45) centres each button on its point: the first spans x 15 to 105.
        for (var i = 0; i < 10; i++)
            Rl.DrawTexturePro(button, new Rectangle(0, 0, button.Width, button.Height), new Rectangle(60 + (i * 110), 60, 90, 90), new Vector2(45, 45), 0, Color.White);
        for (var i = 0; i < 5; i++)
            Rl.DrawTextEx(font, "Score 123", new Vector2(400, 200 + (i * 80)), 64, 0, Color.White);
        Rl.EndBlendMode();
        Rl.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var texture in new[] { sky, track, cloud, face, button })
            Rl.UnloadTexture(texture);
        Rl.UnloadFont(font);
    }

    private static Texture2D Load(string assets, string name)
    {
        var image = Rl.LoadImage(Path.Combine(assets, "sprites", name + ".png"));
        return Upload(ref image);
    }

    private static Texture2D Upload(ref Image image)
    {
        // Premultiplying before the mipmaps are built keeps the colour of transparent pixels out
        // of the averaged levels. The caller's image is freed here and must not be used again.
        Rl.ImageAlphaPremultiply(ref image);
        var texture = Rl.LoadTextureFromImage(image);
        Rl.UnloadImage(image);
        Rl.GenTextureMipmaps(ref texture);
        Rl.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    private static void Quad(Texture2D texture, Vector2 at, Vector2 size)
    {
        var half = size / 2;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Image rows run downwards while world y runs up, so v is 1 at the bottom corners.
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(at.X - half.X, at.Y - half.Y, 0);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(at.X + half.X, at.Y - half.Y, 0);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(at.X + half.X, at.Y + half.Y, 0);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(at.X - half.X, at.Y + half.Y, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
