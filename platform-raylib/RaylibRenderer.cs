using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// Draws the frame straight into the window's 16:9 letterbox: the viewport and the scissor
/// are the letterbox, so nothing lands on the bars. Only when the frame must be kept for a
/// screenshot is it drawn into an off-screen target of the letterbox's size, which the
/// backend then copies to the window. World sprites are textured quads through a
/// perspective camera; the UI is drawn on top in frame pixels. Everything is blended with
/// premultiplied alpha.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly bool keepFrame;
    /// <summary>Prefetched pictures still not drawn after this many frames are let go.</summary>
    private const int ClaimFrames = 120;

    private readonly RaylibTextures textures;
    private readonly string fontPath;
    private readonly Task<FontAtlas> fontAtlas;
    private readonly List<WorldLabel> worldLabels = [];
    private RaylibFont? font;
    private RenderTexture2D target;
    private Camera3D camera;
    private Vector3 cameraPosition;
    private Vector3 cameraForward;
    private int windowHeight = 1;
    private int frames;
    private bool inset;

    public RaylibRenderer(bool keepFrame, RaylibTextures textures, string fontPath, Task<FontAtlas> fontAtlas)
    {
        this.keepFrame = keepFrame;
        this.textures = textures;
        this.fontPath = fontPath;
        this.fontAtlas = fontAtlas;
        UpdateScreenSize();
    }

    /// <summary>Frame size: the letterbox's, which layout and the camera's aspect follow.</summary>
    public Vector2 ScreenSize { get; private set; }

    public Letterbox Box { get; private set; }

    /// <summary>The finished frame when it is kept, upside down as render targets are.</summary>
    public Texture2D Frame => target.Texture;

    public bool HasFrame => target.Id != 0;

    /// <summary>Whether this frame's drawing has begun on the window and still waits for its swap.</summary>
    public bool DrawingToWindow { get; private set; }

    private RaylibFont Font => font ??= new RaylibFont(fontAtlas.Result, fontPath, textures);

    /// <summary>Reads the window's drawable size and fits the letterbox in it.</summary>
    public void UpdateScreenSize(bool fillTall = false)
    {
        windowHeight = Math.Max(1, Rl.GetRenderHeight());
        Box = Letterbox.Fit(Rl.GetRenderWidth(), windowHeight, fillTall);
        ScreenSize = new Vector2(Box.Width, Box.Height);
    }

    public void BeginFrame(Color clear)
    {
        if (++frames == ClaimFrames)
            textures.ReleaseUnclaimed();
        textures.NextFrame();
        if (keepFrame)
            BeginTarget();
        else
            BeginWindow();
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
        BeginPerspective();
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

    public void BeginInset(Vector2 origin, Vector2 size, Color clear)
    {
        var width = Math.Clamp((int)MathF.Round(size.X), 1, Box.Width);
        var height = Math.Clamp((int)MathF.Round(size.Y), 1, Box.Height);
        var x = Math.Clamp((int)MathF.Round(origin.X), 0, Box.Width - width);
        var top = Math.Clamp(Box.Height - (int)MathF.Round(origin.Y) - height, 0, Box.Height - height);
        inset = true;
        ScreenSize = new Vector2(width, height);
        Area(x, top, width, height);
        Rl.ClearBackground(RaylibConvert.Premultiplied(clear with { a = 1f }));
    }

    public void EndInset()
    {
        if (!inset)
            return;
        inset = false;
        ScreenSize = new Vector2(Box.Width, Box.Height);
        Area(0, 0, Box.Width, Box.Height);
    }

    /// <summary>Viewport, scissor and 2D projection for a part of the frame (top-left origin, frame pixels).</summary>
    private void Area(int x, int top, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // A kept frame is a target of the letterbox's size; in the window the letterbox sits at (Box.X, Box.Y).
        var (left, up, below) = keepFrame ? (0, 0, Box.Height) : (Box.X, Box.Y, windowHeight - Box.Y);
        Rl.BeginScissorMode(left + x, up + top, width, height);
        Rlgl.Viewport(left + x, below - top - height, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void EndFrame()
    {
        EndInset();
        Rl.EndBlendMode();
        if (keepFrame)
        {
            Rl.EndScissorMode();
            Rl.EndTextureMode();
            return;
        }
        Rl.EndScissorMode();
    }

    /// <summary>Shows the frame: the kept one copied into the letterbox, or the one already in the window.</summary>
    public void Present()
    {
        if (!DrawingToWindow)
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(Raylib_cs.Color.Black);
            if (HasFrame)
            {
                var source = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
                var dest = new Rectangle(Box.X, Box.Y, Box.Width, Box.Height);
                Rl.DrawTexturePro(target.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            }
        }
        Rl.EndDrawing();
        DrawingToWindow = false;
    }

    public void Dispose()
    {
        textures.Dispose();
        if (font is null)
            fontAtlas.ContinueWith(static read => read.Result.Release(), TaskScheduler.Default);
        font?.Dispose();
        font = null;
        if (target.Id != 0)
            Rl.UnloadRenderTexture(target);
        target = default;
    }

    private void BeginTarget()
    {
        if (target.Texture.Width != Box.Width || target.Texture.Height != Box.Height)
        {
            if (target.Id != 0)
                Rl.UnloadRenderTexture(target);
            target = Rl.LoadRenderTexture(Box.Width, Box.Height);
            Rl.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        }
        Rl.BeginTextureMode(target);
    }

    /// <summary>Clears the bars, then narrows the viewport, the scissor and the 2D projection to the letterbox.</summary>
    private void BeginWindow()
    {
        Rl.BeginDrawing();
        DrawingToWindow = true;
        Rl.ClearBackground(Raylib_cs.Color.Black);
        Rl.BeginScissorMode(Box.X, Box.Y, Box.Width, Box.Height);
        Rlgl.Viewport(Box.X, windowHeight - Box.Y - Box.Height, Box.Width, Box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Box.Width, Box.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>raylib's BeginMode3D, but with the letterbox's aspect rather than the window's; EndMode3D undoes it.</summary>
    private void BeginPerspective()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Rlgl.GetCullDistanceNear();
        var top = near * Math.Tan(camera.FovY * 0.5 * GameMath.Deg2Rad);
        var right = top * ScreenSize.X / ScreenSize.Y;
        Rlgl.Frustum(-right, right, -top, top, near, Rlgl.GetCullDistanceFar());
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(camera.Position, camera.Target, camera.Up));
    }

    private readonly record struct WorldLabel(WorldText Text, Vector3 Origin, Vector3 Top);
}
