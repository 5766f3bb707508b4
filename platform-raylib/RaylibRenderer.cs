using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Draws a frame into an off-screen target the size of the window (so the last frame can
/// always be saved), then the backend shows it. World sprites are textured quads through a
/// perspective camera; the UI is drawn on top in screen pixels. Everything is blended with
/// premultiplied alpha.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly RaylibTextures textures = new();
    private readonly List<WorldLabel> worldLabels = [];
    private RaylibFont? font;
    private RenderTexture2D target;
    private Camera3D camera;
    private Vector3 cameraPosition;
    private Vector3 cameraForward;

    public RaylibRenderer() => UpdateScreenSize();

    public Vector2 ScreenSize { get; private set; }

    /// <summary>The finished frame, upside down as render targets are.</summary>
    public Texture2D Frame => target.Texture;

    public bool HasFrame => target.Id != 0;

    private RaylibFont Font => font ??= new RaylibFont(Resources.Index.FontPath);

    /// <summary>Reads the window's drawable size; the frame is laid out and drawn at this size.</summary>
    public void UpdateScreenSize() => ScreenSize = new Vector2(Math.Max(1, Rl.GetRenderWidth()), Math.Max(1, Rl.GetRenderHeight()));

    public void BeginFrame(Color clear)
    {
        var width = (int)ScreenSize.X;
        var height = (int)ScreenSize.Y;
        if (target.Texture.Width != width || target.Texture.Height != height)
        {
            if (target.Id != 0)
                Rl.UnloadRenderTexture(target);
            target = Rl.LoadRenderTexture(width, height);
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Rl.BeginTextureMode(target);
        Rl.ClearBackground(RaylibConvert.Premultiplied(clear with { a = 1f }));
        Rl.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
    }

    public void BeginWorld(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        camera = RaylibConvert.Camera(position, rotation, fieldOfView);
        cameraPosition = position;
        cameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        worldLabels.Clear();
        Rl.BeginMode3D(camera);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    public void DrawSprite(Sprite sprite, in Matrix4x4 world, Color tint, bool flipX)
    {
        if (!textures.TryGet(sprite, out var texture))
            return;
        var half = sprite.WorldSize / 2;
        var (left, right) = flipX ? (1f, 0f) : (0f, 1f);
        var color = RaylibConvert.Premultiplied(tint);
        Rlgl.PushMatrix();
        // raylib's matrices are the transpose of System.Numerics' ones.
        Rlgl.MultMatrixf(Matrix4x4.Transpose(world * Matrix4x4.CreateScale(1, 1, -1)));
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(left, 1);
        Rlgl.Vertex3f(-half.X, -half.Y, 0);
        Rlgl.TexCoord2f(right, 1);
        Rlgl.Vertex3f(half.X, -half.Y, 0);
        Rlgl.TexCoord2f(right, 0);
        Rlgl.Vertex3f(half.X, half.Y, 0);
        Rlgl.TexCoord2f(left, 0);
        Rlgl.Vertex3f(-half.X, half.Y, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    public void DrawWorldText(WorldText text, in Matrix4x4 world)
    {
        // Text is drawn flat on the screen once the 3D pass ends, at the projected place and size.
        var origin = new Vector3(world.M41, world.M42, world.M43);
        if (Vector3.Dot(origin - cameraPosition, cameraForward) <= 0)
            return;
        var up = new Vector3(world.M21, world.M22, world.M23) * text.FontSize;
        worldLabels.Add(new WorldLabel(text, origin, origin + up));
    }

    public void EndWorld()
    {
        Rl.EndMode3D();
        var width = (int)ScreenSize.X;
        var height = (int)ScreenSize.Y;
        foreach (var label in worldLabels)
        {
            var bottom = Rl.GetWorldToScreenEx(RaylibConvert.ToRaylib(label.Origin), camera, width, height);
            var top = Rl.GetWorldToScreenEx(RaylibConvert.ToRaylib(label.Top), camera, width, height);
            var up = top - bottom;
            var rotation = MathF.Atan2(up.X, -up.Y) / GameMath.Deg2Rad;
            Font.DrawCentered(label.Text, bottom, up.Length(), rotation);
        }
        worldLabels.Clear();
    }

    public void DrawImage(Sprite? sprite, Vector2 center, Vector2 size, float rotation, Color color)
    {
        var dest = new Rectangle(center.X, ScreenSize.Y - center.Y, size.X, size.Y);
        var tint = RaylibConvert.Premultiplied(color);
        if (sprite is null)
        {
            Rl.DrawRectanglePro(dest, size / 2, -rotation, tint);
            return;
        }
        if (!textures.TryGet(sprite, out var texture))
            return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Rl.DrawTexturePro(texture, source, dest, size / 2, -rotation, tint);
    }

    public void DrawText(UiText text, Vector2 center, Vector2 size, float rotation, float scale) =>
        Font.DrawLabel(text, new Vector2(center.X, ScreenSize.Y - center.Y), size, -rotation, scale);

    public void EndFrame()
    {
        Rl.EndBlendMode();
        Rl.EndTextureMode();
    }

    public void Dispose()
    {
        textures.Dispose();
        font?.Dispose();
        font = null;
        if (target.Id != 0)
            Rl.UnloadRenderTexture(target);
        target = default;
    }

    private readonly record struct WorldLabel(WorldText Text, Vector3 Origin, Vector3 Top);
}
