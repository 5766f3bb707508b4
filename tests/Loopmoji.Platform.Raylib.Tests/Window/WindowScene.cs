using System.Numerics;
using Loopmoji.Platform.Backends.Raylib;
using Loopmoji.Tests.Support;

namespace Loopmoji.Platform.Raylib.Tests.Window;

/// <summary>A world drawn through the real window backend at 1280×720, with pictures written for the test.</summary>
internal sealed class WindowScene : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;

    private readonly string folder = Directory.CreateTempSubdirectory("loopmoji-window-").FullName;

    public World World { get; } = new();

    /// <summary>
    /// The name is also the file name, so two sprites in a scene need different names. A side
    /// measures pixels / pixelsPerUnit in world units: 32 at 128 gives 0.25.
    /// </summary>
    public Sprite SolidSprite(string name, byte r, byte g, byte b, int pixels, float pixelsPerUnit)
    {
        var file = Path.Combine(folder, name + ".png");
        TestPng.WriteSolid(file, pixels, pixels, r, g, b);
        return new Sprite(name, name, file, pixels, pixels, pixelsPerUnit);
    }

    public GameObject Camera(float z, float rollDegrees = 0)
    {
        var camera = World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 0, z);
        camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * GameMath.Deg2Rad);
        return camera;
    }

    /// <summary>Runs a frame through the host and the window, and reads back what it showed.</summary>
    public Picture Render()
    {
        // The window reads the pictures of the world entered as it opens.
        using var entered = World.Enter();
        using var backend = new RaylibBackend(new RaylibBackendOptions { HiddenWindow = true, FixedStep = true, KeepFrame = true, Size = (Width, Height) });
        World.Audio = backend.Audio;
        var host = new GameHost(World, backend);
        Assert.True(host.RunFrame());
        var shot = Path.Combine(folder, "frame.png");
        Assert.True(backend.SaveScreenshot(shot));
        var picture = TestPng.Read(shot);
        Assert.Equal((Width, Height), (picture.Width, picture.Height));
        return picture;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
