using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Loopmoji.Platform.Backends.Raylib;

/// <summary>
/// The engine's conventions turned into raylib's: its z axis is mirrored (the engine looks
/// along +z, raylib is right-handed) and every colour is premultiplied by its alpha,
/// because the renderer blends premultiplied to keep sprite edges free of dark fringes.
/// </summary>
internal static class RaylibConvert
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    public static Camera3D Camera(Vector3 position, Quaternion rotation, float fieldOfView)
    {
        var p = ToRaylib(position);
        var forward = ToRaylib(Vector3.Transform(Vector3.UnitZ, rotation));
        var up = ToRaylib(Vector3.Transform(Vector3.UnitY, rotation));
        return new Camera3D(p, p + forward, up, fieldOfView, CameraProjection.Perspective);
    }

    public static RlColor Premultiplied(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new RlColor(Byte(c.r * a), Byte(c.g * a), Byte(c.b * a), Byte(a));
    }

    private static byte Byte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
